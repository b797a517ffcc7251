using Defuse.Desktop.Rendering;

namespace Defuse.Desktop.Tests;

public sealed class FontChoiceTests
{
    private const string Bundled = "/game/Fonts/DejaVuSans.ttf";
    /// <summary>
    /// Inside this class the plain name System means this array, not the namespace.
    /// </summary>
    private static readonly string[] System = ["/sys/a.ttf", "/sys/b.ttf"];

    [Theory]
    [InlineData(new[] { Bundled, "/sys/a.ttf", "/sys/b.ttf" }, "Bundled:/game/Fonts/DejaVuSans.ttf System:/sys/a.ttf System:/sys/b.ttf Pixel:")]
    [InlineData(new[] { Bundled }, "Bundled:/game/Fonts/DejaVuSans.ttf Pixel:")]
    [InlineData(new[] { "/sys/b.ttf" }, "System:/sys/b.ttf Pixel:")]
    [InlineData(new string[0], "Pixel:")]
    public void The_bundled_font_comes_first_then_the_system_fonts_that_exist_then_the_pixel_font(string[] existing, string expected)
    {
        // The array's own Contains answers whether a path exists; with only /sys/b.ttf in it, the
        // bundled font and /sys/a.ttf drop out and the pixel font still ends the list.
        var order = Fonts.Order(Bundled, System, existing.Contains);
        Assert.Equal(expected, string.Join(" ", order.Select(c => $"{c.Source}:{c.Path}")));
    }

    [Fact]
    public void Each_step_says_why_the_ones_before_it_are_not_used()
    {
        // With nothing found the pixel font is the first entry, so its reason must cover both
        // earlier steps.
        var none = Fonts.Order(Bundled, System, _ => false);
        Assert.Contains("missing from " + Bundled, none[0].Why, StringComparison.Ordinal);
        Assert.Contains("no system font", none[0].Why, StringComparison.Ordinal);

        var systemOnly = Fonts.Order(Bundled, System, p => p == "/sys/a.ttf");
        Assert.Contains("missing from " + Bundled, systemOnly[0].Why, StringComparison.Ordinal);

        // A bundled file that is there but cannot be loaded falls to the system font, which says so.
        var both = Fonts.Order(Bundled, System, _ => true);
        Assert.Contains("could not be loaded", both[1].Why, StringComparison.Ordinal);
    }

    [Fact]
    public void The_build_puts_the_bundled_faces_and_their_licence_next_to_the_executable()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, Fonts.Folder);
        Assert.True(File.Exists(Path.Combine(folder, Fonts.RegularFile)));
        Assert.True(File.Exists(Path.Combine(folder, Fonts.BoldFile)));
        Assert.True(File.Exists(Path.Combine(folder, "DejaVu-LICENSE.txt")));
    }

    [Fact]
    public void A_font_file_cut_short_or_of_another_kind_is_refused_before_it_is_read()
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, Fonts.Folder, Fonts.RegularFile));
        Assert.Null(Fonts.Problem(font));
        // Half the file still holds the whole table directory, but tables it lists lie beyond the
        // cut.
        Assert.Equal("a table runs past the end of the file", Fonts.Problem(font.AsSpan(0, font.Length / 2)));
        // The header takes 12 bytes and each table record 16, so 40 bytes end inside the second
        // record.
        Assert.Equal("its table directory is cut short", Fonts.Problem(font.AsSpan(0, 40)));
        Assert.Equal("too short to be a font", Fonts.Problem(font.AsSpan(0, 8)));
        Assert.Equal("not a TrueType or OpenType file", Fonts.Problem("Permission is hereby granted"u8));
        // These twelve bytes pass the length and kind checks but list no tables, which is reported
        // like a directory cut short.
        byte[] noTables = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal("its table directory is cut short", Fonts.Problem(noTables));
    }
}

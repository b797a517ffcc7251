/*
 * Runs the font ordering over fixed paths with a supplied existence check, and compares both the
 * sequence and the reason given at each step. A separate test looks in the build output for the
 * regular and bold faces and the licence text.
 */
using Defuse.Desktop.Rendering;

namespace Defuse.Desktop.Tests;

public sealed class FontOrderTests
{
    private const string Bundled = "/game/Fonts/DejaVuSans.ttf";
    /// <summary>
    /// The order of this array is the order in which the system fonts are expected back.
    /// </summary>
    private static readonly string[] System = ["/sys/a.ttf", "/sys/b.ttf"];

    [Theory]
    [InlineData(new[] { Bundled, "/sys/a.ttf", "/sys/b.ttf" }, "Bundled:/game/Fonts/DejaVuSans.ttf System:/sys/a.ttf System:/sys/b.ttf Pixel:")]
    [InlineData(new[] { Bundled }, "Bundled:/game/Fonts/DejaVuSans.ttf Pixel:")]
    [InlineData(new[] { "/sys/b.ttf" }, "System:/sys/b.ttf Pixel:")]
    [InlineData(new string[0], "Pixel:")]
    public void The_bundled_font_comes_first_then_the_system_fonts_that_exist_then_the_pixel_font(string[] existing, string expected)
    {
        // Each choice is flattened to source:path, so one string compares the order, the sources
        // and the paths; the pixel font has no path and ends as "Pixel:".
        var order = Fonts.Order(Bundled, System, existing.Contains);
        Assert.Equal(expected, string.Join(" ", order.Select(c => $"{c.Source}:{c.Path}")));
    }

    [Fact]
    public void Each_step_says_why_the_ones_before_it_are_not_used()
    {
        var none = Fonts.Order(Bundled, System, _ => false);
        Assert.Contains("missing from " + Bundled, none[0].Why, StringComparison.Ordinal);
        Assert.Contains("no system font", none[0].Why, StringComparison.Ordinal);

        // Only /sys/a.ttf exists here, so it moves up to index 0 and must explain the absent
        // bundled font.
        var systemOnly = Fonts.Order(Bundled, System, p => p == "/sys/a.ttf");
        Assert.Contains("missing from " + Bundled, systemOnly[0].Why, StringComparison.Ordinal);

        // A bundled file that is there but cannot be loaded falls to the system font, which says so.
        var both = Fonts.Order(Bundled, System, _ => true);
        // Index 0 is the bundled font, so index 1 is /sys/a.ttf, reached only after a failed load.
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
}

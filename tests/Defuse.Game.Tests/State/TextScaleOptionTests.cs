/*
 * Checks the text size option both in the options file and in the options menu. Sizes are steps of
 * 0.1 from 1 to 1.5; the first test feeds raw JSON values to OptionsFile, and the second moves the
 * menu row through PlayerOptions and reads the file back.
 */
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class TextScaleOptionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-textscale-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A size within the range goes to the nearest step, so 1.26 becomes 1.3. One outside it is not
    /// brought to the nearest end: 3 gives 1, not 1.5, with a log line, the same as a value of the
    /// wrong kind.
    /// </summary>
    [Theory]
    [InlineData("", 1f, false)]
    [InlineData("\"textScale\": 1.3,", 1.3f, false)]
    [InlineData("\"textScale\": 1.5,", 1.5f, false)]
    // Between the steps: the nearest step.
    [InlineData("\"textScale\": 1.26,", 1.3f, false)]
    [InlineData("\"textScale\": 3,", 1f, true)]
    [InlineData("\"textScale\": 0.5,", 1f, true)]
    [InlineData("\"textScale\": -1,", 1f, true)]
    [InlineData("\"textScale\": \"big\",", 1f, true)]
    [InlineData("\"textScale\": null,", 1f, true)]
    public void The_text_size_is_read_back_and_a_bad_one_is_100_percent_with_one_log_line(string entry, float expected, bool logged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, OptionsFile.FileName), "{ " + entry + " \"frameCap\": 60 }");
        var sink = new MemorySink();
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        Assert.Equal((expected, 60), (options.TextScale, options.FrameCap));
        Assert.Equal(logged ? 1 : 0, sink.Lines.Count(l => l.Contains("textScale", StringComparison.Ordinal)));
        var again = new OptionsFile(_folder, new Logger());
        again.Save(options);
        Assert.Equal(expected, again.Load().TextScale);
    }

    [Fact]
    public void The_options_row_steps_by_ten_percent_between_100_and_150_and_stores_each_step()
    {
        using var host = HeadlessHost.StartEmpty();
        var file = new OptionsFile(_folder, host.Runtime.Log);
        var options = PlayerOptions.Current!;
        options.Attach(file);
        var menu = new OptionsMenu();
        var seen = new List<string>();
        // Five steps lead from 100% to 150%. The last two must stay there and not wrap around.
        for (var i = 0; i < 7; i++)
        {
            menu.Step(OptionRow.TextSize, 1);
            seen.Add(OptionsMenu.Describe(OptionRow.TextSize, options.Effective));
        }
        Assert.Equal(["110%", "120%", "130%", "140%", "150%", "150%", "150%"], seen);
        Assert.Equal(1.5f, file.Load().TextScale);
        for (var i = 0; i < 7; i++)
            menu.Step(OptionRow.TextSize, -1);
        // Seven steps down reach 100% after five and stay there. The comparison is exact, so
        // repeated steps of 0.1 must not leave a rounding error behind.
        Assert.Equal((1f, 1f), (options.Effective.TextScale, file.Load().TextScale));
    }
}

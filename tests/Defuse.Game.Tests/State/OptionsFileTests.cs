/*
 * Checks how OptionsFile turns JSON into GameOptions and back, and how PlayerOptions combines the
 * stored options with command-line overrides. The file tests write raw text, load it, compare
 * values and log lines, and often save and load again to show that the result is stable. The last
 * two tests need a running HeadlessHost, because PlayerOptions passes its values on to the host's
 * audio and to the input bindings.
 */
using Defuse.Fps.Input;
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class OptionsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and the test that attaches no file
        // never creates it.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, OptionsFile.FileName);

    [Fact]
    public void Options_written_read_back_equal_and_leave_no_temporary_file()
    {
        var log = new Logger();
        // The values include ones easily lost in a round trip: Msaa is false rather than unset,
        // MusicVolume is zero, and the window's X is negative, as on a monitor left of the first.
        var options = new GameOptions
        {
            MouseSensitivity = 2.5f, InvertY = true, FieldOfView = 95f, MasterVolume = 0.4f, MusicVolume = 0f, EffectsVolume = 0.7f,
            Window = WindowMode.Borderless, FrameCap = 144, VSync = false, Msaa = false, ShowFps = true, CrouchToggle = true,
            ZoomToggle = true, GamepadLookSpeed = 1.75f, GamepadDeadZone = 0.3f, TouchControls = TouchControlsMode.Never,
            Difficulty = Difficulty.Hard, MouseSmoothing = true, ZoomedSensitivity = 0.6f, WindowBounds = new WindowBounds(-1700, 40, 1600, 900),
            Bindings = new Dictionary<string, string[]> { [InputNames.Jump] = ["Key:J", "Pad:South"] },
        };
        // The folder does not exist yet, so Save has to create it.
        new OptionsFile(_folder, log).Save(options);
        // A second OptionsFile does the reading, so the values come from disk and not from
        // anything the first one holds.
        var back = new OptionsFile(_folder, log).Load();
        Assert.True(back.SameAs(options), $"{back} differs from {options}");
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_with_one_log_line_and_the_defaults_are_used(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);
        var sink = new MemorySink();
        var log = new Logger(sink);
        var options = new OptionsFile(_folder, log).Load();
        Assert.True(options.SameAs(new GameOptions()));
        Assert.False(File.Exists(FilePath));
        // The player's text is kept unchanged under a numbered name. The folder is new for each
        // test, so the number is 1.
        Assert.Equal(text, File.ReadAllText(FilePath + ".damaged-1"));
        Assert.Single(sink.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Msaa has three states: true, false and null, where null means no choice was stored. A
    /// missing entry, "auto", null and an unknown word all give null. Each entry brings its own
    /// trailing comma, so the empty one still leaves valid JSON.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("\"msaa\": \"auto\",", null)]
    [InlineData("\"msaa\": null,", null)]
    [InlineData("\"msaa\": true,", true)]
    [InlineData("\"msaa\": false,", false)]
    [InlineData("\"msaa\": \"sometimes\",", null)]
    public void Multisampling_is_left_to_the_game_unless_a_choice_was_stored(string entry, bool? expected)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ " + entry + " \"frameCap\": -1 }");
        var options = new OptionsFile(_folder, new Logger()).Load();
        Assert.Equal((expected, GameOptions.Uncapped), (options.Msaa, options.FrameCap));
        var again = new OptionsFile(_folder, new Logger());
        again.Save(options);
        // Null has to survive a save. Writing it as true or false would turn "no choice" into a
        // choice.
        Assert.Equal(expected, again.Load().Msaa);
    }

    /// <summary>
    /// Names match in any case, so "HARD" gives Hard. Both 2 and "2" are refused, although
    /// Enum.TryParse would accept the string "2" as a number. A missing entry is normal and logs
    /// nothing, while an explicit null is logged.
    /// </summary>
    [Theory]
    [InlineData("", Difficulty.Normal, false)]
    [InlineData("\"difficulty\": \"easy\",", Difficulty.Easy, false)]
    [InlineData("\"difficulty\": \"HARD\",", Difficulty.Hard, false)]
    [InlineData("\"difficulty\": \"nightmare\",", Difficulty.Normal, true)]
    [InlineData("\"difficulty\": 2,", Difficulty.Normal, true)]
    [InlineData("\"difficulty\": \"2\",", Difficulty.Normal, true)]
    [InlineData("\"difficulty\": null,", Difficulty.Normal, true)]
    public void The_difficulty_is_read_by_name_and_anything_else_is_normal_with_one_log_line(string entry, Difficulty expected, bool logged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ " + entry + " \"frameCap\": 60 }");
        var sink = new MemorySink();
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        Assert.Equal((expected, 60), (options.Difficulty, options.FrameCap));
        Assert.Equal(logged ? 1 : 0, sink.Lines.Count(l => l.Contains("difficulty", StringComparison.Ordinal)));
        var again = new OptionsFile(_folder, new Logger());
        again.Save(options);
        Assert.Equal(expected, again.Load().Difficulty);
    }

    /// <summary>
    /// Each row holds a JSON entry, the text Show must give, and whether a line is logged. A number
    /// out of range is brought in silently: zoomedSensitivity 9 becomes 1.5 and 0 becomes 0.2. A
    /// value of the wrong kind falls back to its default and is logged. Window bounds are taken
    /// whole or not at all: a missing height, a fractional or tiny width, or a far-off x drops all
    /// four numbers, while null simply means none.
    /// </summary>
    public static TheoryData<string, string, bool> LookAndWindowEntries => new()
    {
        { "\"mouseSmoothing\": true", "smoothing on, bounds none, zoomed 1", false },
        { "\"mouseSmoothing\": 1", "smoothing off, bounds none, zoomed 1", true },
        { "\"zoomedSensitivity\": 0.4", "smoothing off, bounds none, zoomed 0.4", false },
        { "\"zoomedSensitivity\": 9", "smoothing off, bounds none, zoomed 1.5", false },
        { "\"zoomedSensitivity\": 0", "smoothing off, bounds none, zoomed 0.2", false },
        { "\"zoomedSensitivity\": \"slow\"", "smoothing off, bounds none, zoomed 1", true },
        { "\"windowBounds\": { \"x\": -10, \"y\": 20, \"width\": 1024, \"height\": 600 }", "smoothing off, bounds 1024x600 at (-10, 20), zoomed 1", false },
        { "\"windowBounds\": null", "smoothing off, bounds none, zoomed 1", false },
        { "\"windowBounds\": [0, 0, 1024, 600]", "smoothing off, bounds none, zoomed 1", true },
        { "\"windowBounds\": { \"x\": 0, \"y\": 0, \"width\": 1024 }", "smoothing off, bounds none, zoomed 1", true },
        { "\"windowBounds\": { \"x\": 0, \"y\": 0, \"width\": 1024.5, \"height\": 600 }", "smoothing off, bounds none, zoomed 1", true },
        { "\"windowBounds\": { \"x\": 0, \"y\": 0, \"width\": 12, \"height\": 600 }", "smoothing off, bounds none, zoomed 1", true },
        { "\"windowBounds\": { \"x\": 9000000, \"y\": 0, \"width\": 1024, \"height\": 600 }", "smoothing off, bounds none, zoomed 1", true },
    };

    [Theory]
    [MemberData(nameof(LookAndWindowEntries))]
    public void Smoothing_zoomed_sensitivity_and_window_bounds_are_read_brought_in_or_left_at_defaults_with_one_log_line(string entry, string expected, bool logged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ " + entry + ", \"frameCap\": 60 }");
        var sink = new MemorySink();
        // Invariant formatting keeps the decimal point, so 0.4 matches the expected text under any
        // culture.
        static string Show(GameOptions o) => FormattableString.Invariant(
            $"smoothing {(o.MouseSmoothing ? "on" : "off")}, bounds {(o.WindowBounds is { } b ? b.ToString() : "none")}, zoomed {o.ZoomedSensitivity}");
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        // The frame cap of 60 shows that one bad entry does not cost the player the other options.
        Assert.Equal((expected, 60), (Show(options), options.FrameCap));
        Assert.Equal(logged ? 1 : 0, sink.Lines.Count(l => l.Contains("could not be read", StringComparison.Ordinal)));
        var again = new OptionsFile(_folder, new Logger());
        again.Save(options);
        Assert.Equal(expected, Show(again.Load()));
    }

    [Fact]
    public void Values_of_the_wrong_kind_keep_their_defaults_and_values_out_of_range_are_brought_in()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, """{ "fieldOfView": 300, "invertY": "yes", "window": "Sideways", "masterVolume": -2, "frameCap": 60 }""");
        var sink = new MemorySink();
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        // 300 is brought down to 110 and -2 up to 0, while "yes" and "Sideways" leave the defaults
        // false and Windowed.
        Assert.Equal((110f, false, WindowMode.Windowed, 0f, 60), (options.FieldOfView, options.InvertY, options.Window, options.MasterVolume, options.FrameCap));
        // One line names both unreadable entries, so a file with several faults does not fill the
        // log.
        Assert.Single(sink.Lines, l => l.Contains("invertY, window", StringComparison.Ordinal));
        // The text is valid JSON, so the file stays in place and is not set aside as damaged.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void The_command_line_wins_for_the_run_is_not_stored_and_yields_to_a_change_in_the_menu()
    {
        using var host = HeadlessHost.StartEmpty();
        var file = new OptionsFile(_folder, host.Runtime.Log);
        file.Save(new GameOptions { Window = WindowMode.Windowed, Msaa = true, MasterVolume = 0.5f });
        var options = PlayerOptions.Current!;
        options.Attach(file, new HostOverrides { Window = WindowMode.Borderless, Msaa = false });
        // Window and Msaa come from the overrides and the volume from the file. Attach has already
        // passed that volume to the host's audio.
        Assert.Equal((WindowMode.Borderless, false, 0.5f), (options.Effective.Window, options.Effective.Msaa, host.Runtime.Audio.Volume));

        // Another option changed in the menu: stored, while the overridden ones stay as they were stored.
        options.Change(options.Effective with { MasterVolume = 0.8f });
        // The changed copy was made from Effective, so it carries the overridden Borderless and
        // false into Change. Those two must not reach the file, which still holds Windowed and
        // true.
        var stored = file.Load();
        Assert.Equal((WindowMode.Windowed, true, 0.8f), (stored.Window, stored.Msaa, stored.MasterVolume));
        Assert.Equal((WindowMode.Borderless, false), (options.Effective.Window, options.Effective.Msaa));

        // The player picks the window mode himself: that choice is stored and the override is over.
        options.Change(options.Effective with { Window = WindowMode.Windowed });
        // Windowed equals the stored value but differs from the effective Borderless, and that
        // difference is what marks it as the player's choice.
        Assert.Equal(WindowMode.Windowed, file.Load().Window);
        Assert.Equal(WindowMode.Windowed, options.Effective.Window);
        // Msaa was not touched in the menu, so its override must not have been stored.
        Assert.False(file.Load().Msaa is false);
    }

    [Fact]
    public void Changed_options_reach_the_mix_and_the_binding_table()
    {
        using var host = HeadlessHost.StartEmpty();
        var options = PlayerOptions.Current!;
        // With no file attached, the options work in memory only.
        options.Attach(null);
        // This table is separate from the live one. Only its description goes into the options, so
        // the T key works below only if Change applied the bindings.
        var table = InputBindings.CreateDefault();
        InputRebinding.TryRebind(table, InputNames.Reload, InputSource.Of(Key.T), out _);
        var version = options.Version;
        options.Change(options.Effective with { MasterVolume = 0.3f, MusicVolume = 0.2f, EffectsVolume = 0.6f, GamepadDeadZone = 0.4f, Bindings = InputRebinding.Describe(table) });
        // Five options change in one call, yet the version goes up by exactly one.
        Assert.Equal(version + 1, options.Version);
        Assert.Equal((0.3f, 0.2f, 0.6f), (host.Runtime.Audio.Volume, host.Runtime.Audio.MusicVolume, host.Runtime.Audio.EffectsVolume));
        Assert.Equal(0.4f, InputManager.Bindings.StickDeadZone);
        host.Input.Tap(Key.T);
        host.Step();
        Assert.True(InputManager.GetButtonDown(InputNames.Reload));
    }
}

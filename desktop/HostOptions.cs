using System.Globalization;

namespace Defuse.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed record HostOptions
{
    /// <summary>The options' help, naming the program as <paramref name="program"/>, the way it was started.</summary>
    public static string Usage(string program) => $"Usage: {program} [options]\n\n" + OptionsText;

    /// <summary>
    /// The program as the player started it: the executable's file name (<c>defuse</c> in a release,
    /// <c>Defuse.Desktop</c> from <c>dotnet run</c>), or <c>dotnet Defuse.Desktop.dll</c> when the runtime was started by hand.
    /// </summary>
    public static string ProgramName()
    {
        var path = Environment.ProcessPath;
        if (string.IsNullOrEmpty(path))
            return "defuse";
        var name = Path.GetFileName(path);
        if (Path.GetFileNameWithoutExtension(name) == "dotnet")
            return $"{name} {typeof(HostOptions).Assembly.GetName().Name}.dll";
        return name;
    }

    private const string OptionsText = """

          --scene NAME         start in this scene of the build list (default 0_MainMenu)
          --frames N           run N frames, then exit (with --screenshot: save it first)
          --screenshot FILE    save a PNG of the last frame (needs --frames)
          --windowed           a window for this run (the default is the stored option)
          --fullscreen         borderless full screen on the current monitor, for this run
          --width W            window width in pixels (default the last run's, else 1280)
          --height H           window height in pixels (default the last run's, else 720)
          --mute               no sound, for this run
          --no-msaa            no 4x multisampling (faster on software GL), for this run
          --msaa               4x multisampling even on software GL, for this run
          --data-dir DIR       keep progress, the log, settings.json and options.json in DIR instead of the user's folders
          --dev                developer tools: the ad test panel, and the O and N keys anywhere in a level
          --autoplay [NAME]    a scripted player fights the levels you start, for you to watch; NAME is
                               newcomer, regular or expert (the default), the person it plays as
          --replay FILE        play a recorded run back (the last 5 runs are kept in the data folder's replays/)
          --headless           with --replay: no window, as fast as it runs; prints one line, exit 0 (same end) or 4 (diverged)
          --stats              log the frame rate, where each frame's time goes and the draw calls, once a second
          --version            print the version and exit
          --write-icon FILE    save the game's icon as a PNG and exit (for packaging)
          --help               this text

        Options given here win over the stored options (options.json) for this run and are not stored.
        F11 or Alt+Enter switches between a window and full screen.
        """;

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>--windowed or --fullscreen was given, so the window mode of this run is not the stored one.</summary>
    public bool WindowModeGiven { get; init; }

    /// <summary>--width or --height was given, so the window's size this run is not the stored one.</summary>
    public bool SizeGiven { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Mute { get; init; }

    public bool NoMsaa { get; init; }

    public bool Msaa { get; init; }

    public string? DataDir { get; init; }

    public bool Help { get; init; }

    /// <summary>Print the version line and exit.</summary>
    public bool PrintVersion { get; init; }

    /// <summary>Save the icon as a PNG here and exit: a release carries it for the desktop's menus.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>Shows the developers' tools, as the "devTools" setting does.</summary>
    public bool Dev { get; init; }

    /// <summary>A scripted player plays the levels through the same input a person gives.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The person the scripted player plays as: <c>--autoplay NAME</c>, the expert without one.</summary>
    public Content.Autoplay.AutoplayProfile AutoplayProfile { get; init; } = Content.Autoplay.AutoplayProfile.Expert;

    /// <summary>Logs frame timings once a second and their medians at the end.</summary>
    public bool Stats { get; init; }

    /// <summary>A recorded run to play back in place of the player's input.</summary>
    public string? Replay { get; init; }

    /// <summary>Plays the replay with no window, no sound and no GPU, as fast as it runs.</summary>
    public bool Headless { get; init; }

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                // An empty value is most often an unset shell variable; taken as it is it would mean the current
                // folder, a file named "" or a scene of no name.
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new FormatException($"{arg} needs a value, not an empty one");
                return args[++i];
            }
            // The name is optional: an option or the end may follow straight away.
            Content.Autoplay.AutoplayProfile ProfileName()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Content.Autoplay.AutoplayProfile.Expert;
                var name = args[++i];
                return Content.Autoplay.AutoplayProfile.Named(name)
                    ?? throw new FormatException($"{arg} takes newcomer, regular or expert, not '{name}'");
            }
            int Number(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new FormatException($"{arg} takes a whole number from {min} to {max}, not '{text}'");
                return n;
            }
            try
            {
                o = arg switch
                {
                    "--scene" => o with { Scene = Value() },
                    "--frames" => o with { Frames = Number(1, 10_000_000) },
                    "--screenshot" => o with { Screenshot = Value() },
                    "--windowed" => o with { Fullscreen = false, WindowModeGiven = true },
                    "--fullscreen" => o with { Fullscreen = true, WindowModeGiven = true },
                    "--width" => o with { Width = Number(320, 16384), SizeGiven = true },
                    "--height" => o with { Height = Number(200, 16384), SizeGiven = true },
                    "--mute" => o with { Mute = true },
                    "--no-msaa" => o with { NoMsaa = true, Msaa = false },
                    "--msaa" => o with { Msaa = true, NoMsaa = false },
                    "--data-dir" => o with { DataDir = Value() },
                    "--dev" => o with { Dev = true },
                    "--autoplay" => o with { Autoplay = true, AutoplayProfile = ProfileName() },
                    "--stats" => o with { Stats = true },
                    "--replay" => o with { Replay = Value() },
                    "--headless" => o with { Headless = true },
                    "--help" or "-h" => o with { Help = true },
                    "--version" => o with { PrintVersion = true },
                    "--write-icon" => o with { WriteIcon = Value() },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // The picture is of the last frame, and only a run of a given length has one; an open-ended run would
        // wait for a window close that never saves it.
        if (o.Screenshot is not null && o.Frames is null)
        {
            error = "--screenshot needs --frames N: the picture is taken of the last frame";
            return null;
        }
        if (o.Headless && o.Replay is null)
        {
            error = "--headless plays a recorded run back: it needs --replay FILE";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Says why a screenshot could not be saved at <paramref name="path"/>, or null when it can; checked before the
    /// window opens so a long run does not end in a file that cannot be written. <paramref name="fullPath"/> is the
    /// path made absolute.
    /// </summary>
    public static string? ScreenshotProblem(string path, out string fullPath)
    {
        fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot save the screenshot to '{path}': {e.Message}";
        }
        var full = fullPath;
        string Problem(string why) => $"cannot save the screenshot to {full}: {why}";
        if (Directory.Exists(full))
            return Problem("that is a folder");
        var folder = Path.GetDirectoryName(full);
        if (folder is not null)
        {
            if (File.Exists(folder))
                return Problem($"{folder} is a file, not a folder");
            if (!Directory.Exists(folder))
                return Problem($"the folder {folder} does not exist");
        }
        // Permissions, read-only disks and the like are only known for sure by trying.
        var existed = File.Exists(full);
        try
        {
            using (new FileStream(full, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write))
            {
            }
            if (!existed)
                File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Problem(e.Message);
        }
        return null;
    }
}

using System.Globalization;

namespace Defuse.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed record HostOptions
{
    public const string Usage = """
        Usage: dotnet run --project desktop -- [options]

          --scene NAME         start in this scene of the build list (default 0_MainMenu)
          --frames N           run N frames, then exit (with --screenshot: save it first)
          --screenshot FILE    save a PNG of the last frame drawn
          --windowed           a window for this run (the default is the stored option)
          --fullscreen         borderless full screen on the current monitor, for this run
          --width W            window width in pixels (default 1280)
          --height H           window height in pixels (default 720)
          --mute               no sound, for this run
          --no-msaa            no 4x multisampling (faster on software GL), for this run
          --data-dir DIR       keep progress, the log, settings.json and options.json in DIR instead of the user's folders
          --dev                developer tools in the menus (the ad test panel)
          --autoplay           a scripted player fights the levels you start, for you to watch
          --help               this text

        Options given here win over the stored options (options.json) for this run and are not stored.
        """;

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>--windowed or --fullscreen was given, so the window mode of this run is not the stored one.</summary>
    public bool WindowModeGiven { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Mute { get; init; }

    public bool NoMsaa { get; init; }

    public string? DataDir { get; init; }

    public bool Help { get; init; }

    /// <summary>Shows the developers' tools, as the "devTools" setting does.</summary>
    public bool Dev { get; init; }

    /// <summary>A scripted player plays the levels through the same input a person gives.</summary>
    public bool Autoplay { get; init; }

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
                return args[++i];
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
                    "--width" => o with { Width = Number(320, 16384) },
                    "--height" => o with { Height = Number(200, 16384) },
                    "--mute" => o with { Mute = true },
                    "--no-msaa" => o with { NoMsaa = true },
                    "--data-dir" => o with { DataDir = Value() },
                    "--dev" => o with { Dev = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown option '{arg}'"),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return o;
    }
}

using System.Runtime.InteropServices;
using Defuse.Content;
using Defuse.Content.Sounds;
using Defuse.Engine.Replay;
using Defuse.Game.State;

namespace Defuse.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"defuse: {error}");
            Console.Error.WriteLine(HostOptions.Usage(HostOptions.ProgramName()));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage(HostOptions.ProgramName()));
            return 0;
        }
        if (options.PrintVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }
        if (options.WriteIcon is { } iconPath)
        {
            if (WindowIcon.Save(iconPath))
                return 0;
            Console.Error.WriteLine($"defuse: could not save the icon to {iconPath}");
            return 1;
        }

        // A screenshot that cannot be written is known now, not after the run.
        if (options.Screenshot is { } shot && HostOptions.ScreenshotProblem(shot, out _) is { } shotProblem)
        {
            Console.Error.WriteLine($"defuse: {shotProblem}");
            return 1;
        }

        // A replay of another build or a damaged one is refused before the window opens: one line, exit 2.
        var build = BuildMark();
        ReplayData? replay = null;
        if (options.Replay is { } replayPath && (replay = ReplayFile.Read(replayPath, build, out var replayProblem)) is null)
        {
            Console.Error.WriteLine($"defuse: {replayProblem}");
            return 2;
        }
        if (replay is not null)
        {
            if (replay.Start.Scene.Length > 0)
                options = options with { Scene = replay.Start.Scene };
            if (options.Headless)
                return PlayHeadless(replay, options);
        }

        // Opening a window with no display to show it on would crash the process.
        if (OperatingSystem.IsLinux() &&
            (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), DisplayCheck.XServerAnswers)
             ?? DisplayCheck.OpenProblem(Environment.GetEnvironmentVariable("DISPLAY")!)) is { } displayProblem)
        {
            Console.Error.WriteLine($"defuse: {displayProblem}");
            return 3;
        }

        // One folder named on the command line holds what the user's folders would: progress, the log and the settings.
        var folders = DefuseApp.Folders;
        var dataFolder = options.DataDir is null ? folders.Data : Path.GetFullPath(options.DataDir);
        var stateFolder = options.DataDir is null ? folders.State : dataFolder;
        var configFolder = options.DataDir is null ? folders.Config : dataFolder;
        // Every line is stamped with the time in UTC. The one place the wall clock is read for the log.
#pragma warning disable RS0030
        var clock = TimeProvider.System;
#pragma warning restore RS0030
        var log = new Logger(new StampedSink(new StandardErrorSink(), clock));
        // Without a home the folders lie under the temporary folder, which every user shares: they are used only when
        // they are this user's own, before anything is read from them or made in them.
        string? Refused(string folder) => options.DataDir is null ? folders.FallbackProblem(folder) : null;
        var (dataRefused, stateRefused, configRefused) = (Refused(dataFolder), Refused(stateFolder), Refused(configFolder));
        FileSink? file = null;
        string? fileProblem = null;
        if (stateRefused is null)
        {
            try
            {
                file = new FileSink(Path.Combine(stateFolder, "defuse.log"));
                log.Add(new StampedSink(file, clock));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fileProblem = $"cannot write the log to {stateFolder} ({e.Message}); logging to standard error only";
            }
        }
        // The first line of the log says what ran where; the graphics driver follows once the window is open.
        log.Info(StartLine());
        if ((dataRefused ?? stateRefused ?? configRefused) is { } refused)
        {
            log.Warn($"there is no usable HOME ({DataFolders.HomeProblem}), and the game's folder under the temporary folder is not this user's own: {refused}; nothing is read from it or written to it, and what would be kept there lasts only until the game ends");
        }
        if (fileProblem is not null)
            log.Warn(fileProblem);

        // Synthesising the music and painting the lock's cards take a moment, on other cores; the window and the first
        // scenes need not wait for them.
        SoundBank.PrepareInBackground();
        Content.Minigame.MiniGameScreen.PrepareInBackground();

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            log.Error($"the game stopped on an unexpected error: {e.ExceptionObject}");
            StandardErrorSink.FlushStandardError(TimeSpan.FromSeconds(1));
        };

        try
        {
            // Disposed last, after the window: it holds the data folder's lock for this copy of the game.
            // A replay plays from the progress it was recorded with, in memory: it never writes the player's progress,
            // options or replays.
            using var store = dataRefused is null && replay is null ? new IntStore(dataFolder, log, _PlayerPrefs.Keys, chosenFolder: options.DataDir is not null) : new IntStore(log);
            replay?.Start.FillStore(store);
            log.Info($"progress in {store}");
            // The one place the clock picks the seed, so each session plays differently; a run is still exact
            // once started, and tests pass their own seed.
#pragma warning disable RS0030
            var settings = replay is null ? Settings(options, log, configRefused is null ? configFolder : null) : new GameSettings(replay.Start.Settings);
            var optionsFile = configRefused is null && replay is null ? new OptionsFile(configFolder, log, store) : null;
            var replays = new ReplaySetup(build, replay, dataRefused is null && replay is null ? Path.Combine(dataFolder, "replays") : null, new LevelStateHash());
            using var host = new DesktopHost(options, log, store, settings, optionsFile, new RendererMemo(stateRefused is null ? stateFolder : null, log),
                seed: replay?.Seed ?? Environment.TickCount, replays);
#pragma warning restore RS0030
            return host.Run();
        }
        catch (WindowNotOpenedException e)
        {
            log.Error(e.Message);
            return 3;
        }
        finally
        {
            file?.Dispose();
            // Standard error is written from a thread of its own that ends with the process; the run's last lines
            // get a moment to go out, but a reader that stopped reading cannot hold the exit.
            StandardErrorSink.FlushStandardError(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>"defuse 1.2.0 on Debian GNU/Linux 13 (linux-x64), .NET 10.0.1": the build, the system and the runtime.</summary>
    internal static string StartLine() =>
        $"{VersionLine} on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), .NET {Environment.Version}";

    /// <summary>What <c>--version</c> prints and every run's log starts with: <c>defuse 1.2.0</c>.</summary>
    internal static string VersionLine => $"{DefuseApp.FolderName} {DefuseApp.Version}";

    /// <summary>The mark of this build's code, every layer that plays a level: a replay of another is refused.</summary>
    internal static string BuildMark() => ReplayShelf.BuildMark(typeof(Program).Assembly, typeof(GameScenes).Assembly, typeof(_PlayerPrefs).Assembly,
        typeof(Defuse.Fps.Controller.FpsController).Assembly, typeof(Runtime).Assembly);

    /// <summary>
    /// Plays <paramref name="replay"/> with no window, sound or GPU, as fast as it runs, from the start it carries: one
    /// line on standard output, exit 0 when it ended as recorded and 4 at its first divergence.
    /// </summary>
    private static int PlayHeadless(ReplayData replay, HostOptions options)
    {
        HeadlessHost.ResetProcessState();
        var log = new Logger(new StandardErrorSink(LogLevel.Warning));
        try
        {
            using var store = new IntStore(log);
            replay.Start.FillStore(store);
            var playback = new ReplayPlayback(replay, new LevelStateHash());
            using (var runtime = Runtime.Start(new RuntimeOptions
            {
                BuildList = Content.Testbed.TestbedScenes.AppendTo(GameScenes.Create()),
                Input = playback,
                Device = new HeadlessDevice(),
                Log = log,
                Store = store,
                Seed = replay.Seed,
                Settings = new GameSettings(replay.Start.Settings),
                AppIdentifier = DefuseApp.Identifier,
                ScreenSize = playback.ScreenSize is { X: > 0f, Y: > 0f } screen ? screen : new Vector2(options.Width, options.Height),
            }))
            {
                runtime.Service<PlayerOptions>().Attach(null, new HostOverrides { Mute = true }, RecordedOptions(replay.Start, log));
                try
                {
                    runtime.LoadFirstScene(options.Scene ?? GameScenes.Create().Scenes[0].Name);
                }
                catch (SceneNotFoundException e)
                {
                    Console.Error.WriteLine($"defuse: {e.Message}");
                    return 2;
                }
                var frames = options.Frames ?? int.MaxValue;
                while (frames-- > 0 && playback.NextDelta(out var dt))
                {
                    runtime.Step(dt);
                    if (playback.Divergence is { } divergence)
                    {
                        Console.WriteLine(divergence);
                        return 4;
                    }
                }
                var said = playback.End();
                Console.WriteLine(said);
                return playback.Divergence is null ? 0 : 4;
            }
        }
        finally
        {
            HeadlessHost.ResetProcessState();
            StandardErrorSink.FlushStandardError(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>The options a replay was recorded with; the defaults when it holds none or they cannot be read.</summary>
    internal static GameOptions RecordedOptions(ReplayStart start, Logger log)
    {
        if (start.Options.Length == 0)
            return new GameOptions();
        try
        {
            return OptionsFile.Parse(start.Options, out _);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException)
        {
            log.Warn($"the replay's options cannot be read ({e.Message}); the default options are used");
            return new GameOptions();
        }
    }

    /// <summary>The built-in settings with the maker's file in <paramref name="configFolder"/> laid over them; only the built-in ones without a folder.</summary>
    private static GameSettings Settings(HostOptions options, Logger log, string? configFolder)
    {
        var settings = configFolder is null ? DefuseSettings.Defaults(log) : DefuseSettings.Load(log, configFolder);
        if (options.Dev)
            settings.Set(DefuseSettings.DevToolsSetting, "true");
        return settings;
    }
}

using Defuse.Content;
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
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        // Opening a window with no display to show it on would crash the process.
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("defuse: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); try xvfb-run");
            return 3;
        }

        // One folder named on the command line holds what the user's folders would: progress, the log and the settings.
        var dataFolder = options.DataDir is null ? DataFolders.Data : Path.GetFullPath(options.DataDir);
        var stateFolder = options.DataDir is null ? DataFolders.State : dataFolder;
        var configFolder = options.DataDir is null ? DataFolders.Config : dataFolder;
        var log = new Logger(new StandardErrorSink());
        FileSink? file = null;
        try
        {
            file = new FileSink(Path.Combine(stateFolder, "defuse.log"));
            log.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot write the log to {stateFolder} ({e.Message}); logging to standard error only");
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            log.Error($"the game stopped on an unexpected error: {e.ExceptionObject}");

        try
        {
            var store = new IntStore(dataFolder, log);
            log.Info($"progress in {store.FilePath}");
            // The one place the clock picks the seed, so each session plays differently; a run is still exact
            // once started, and tests pass their own seed.
#pragma warning disable RS0030
            using var host = new DesktopHost(options, log, store, Settings(options, log, configFolder), new OptionsFile(configFolder, log), seed: Environment.TickCount);
#pragma warning restore RS0030
            return host.Run();
        }
        finally
        {
            file?.Dispose();
        }
    }

    private static GameSettings Settings(HostOptions options, Logger log, string configFolder)
    {
        var settings = DefuseSettings.Load(log, configFolder);
        if (options.Dev)
            settings.Set(DefuseSettings.DevToolsSetting, "true");
        return settings;
    }
}

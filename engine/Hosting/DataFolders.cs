namespace Defuse.Engine.Hosting;

/// <summary>Where the game keeps progress and logs, after the XDG base directory conventions.</summary>
public static class DataFolders
{
    public const string AppFolder = "defuse";

    /// <summary>$XDG_DATA_HOME/defuse, else ~/.local/share/defuse: the stored progress.</summary>
    public static string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_STATE_HOME/defuse, else ~/.local/state/defuse: the log.</summary>
    public static string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string Resolve(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The convention asks for absolute paths; a relative one is ignored like an empty one.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            return Path.Combine(value, AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, fallbackUnderHome, AppFolder);
    }
}

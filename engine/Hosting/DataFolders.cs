namespace Defuse.Engine.Hosting;

/// <summary>
/// Where the game keeps progress, logs and the maker's settings, after the XDG base directory conventions: each in
/// the game's folder under its own base, or all in one folder a host is told to use instead.
/// </summary>
public static class DataFolders
{
    public const string AppFolder = "defuse";

    /// <summary>$XDG_DATA_HOME/defuse, else ~/.local/share/defuse: the stored progress.</summary>
    public static string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_STATE_HOME/defuse, else ~/.local/state/defuse: the log.</summary>
    public static string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));

    /// <summary>$XDG_CONFIG_HOME/defuse, else ~/.config/defuse: the settings file that overrides the built-in settings.</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>True when there is no home folder, so the folders above lie under the temporary folder.</summary>
    public static bool HomeMissing => string.IsNullOrEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ||
        !Path.IsPathRooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    private static string Resolve(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // The convention asks for absolute paths; a relative one is ignored like an empty one.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value))
            return Path.Combine(value, AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            // No home: a folder of this user's own under the temporary folder, never one every user shares. The
            // store says where its file went.
            return Path.Combine(Path.GetTempPath(), AppFolder + "-" + Environment.UserName, fallbackUnderHome, AppFolder);
        }
        return Path.Combine(home, fallbackUnderHome, AppFolder);
    }
}

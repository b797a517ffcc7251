namespace Defuse.Content;

/// <summary>
/// The game's settings: the defaults shipped with it, with the player's own
/// <c>$XDG_CONFIG_HOME/defuse/settings.json</c> (else <c>~/.config/defuse/settings.json</c>) laid over them.
/// </summary>
public static class DefuseSettings
{
    public static GameSettings Defaults(Logger log)
    {
        using var stream = typeof(DefuseSettings).Assembly.GetManifestResourceStream("Defuse.Content.settings.json")
            ?? throw new InvalidOperationException("the game's default settings are missing from its build");
        using var reader = new StreamReader(stream);
        return GameSettings.Parse(reader.ReadToEnd(), log, "the built-in settings");
    }

    public static GameSettings Load(Logger log)
    {
        var settings = Defaults(log);
        var path = UserFile();
        if (path is null || !File.Exists(path))
            return settings;
        try
        {
            return settings.With(GameSettings.Parse(File.ReadAllText(path), log, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cannot read {path} ({e.Message}); using the built-in settings");
            return settings;
        }
    }

    private static string? UserFile()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, DataFolders.AppFolder, "settings.json");
    }
}

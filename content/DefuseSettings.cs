namespace Defuse.Content;

/// <summary>
/// The game's settings: the defaults shipped with it, with the player's own
/// <c>$XDG_CONFIG_HOME/defuse/settings.json</c> (else <c>~/.config/defuse/settings.json</c>, or the settings file
/// of the folder the host was told to keep its data in) laid over them.
/// </summary>
public static class DefuseSettings
{
    /// <summary>Shows the developers' tools, such as the ad test panel; the host's <c>--dev</c> sets it too.</summary>
    public const string DevToolsSetting = "devTools";

    public static GameSettings Defaults(Logger log)
    {
        using var stream = typeof(DefuseSettings).Assembly.GetManifestResourceStream("Defuse.Content.settings.json")
            ?? throw new InvalidOperationException("the game's default settings are missing from its build");
        using var reader = new StreamReader(stream);
        return GameSettings.Parse(reader.ReadToEnd(), log, "the built-in settings");
    }

    /// <summary>The built-in settings with the maker's file in <paramref name="configFolder"/> (by default the game's own, <see cref="DefuseApp.Folders"/>) laid over them.</summary>
    public static GameSettings Load(Logger log, string? configFolder = null)
    {
        var settings = Defaults(log);
        var overrides = GameSettings.ReadFile(configFolder ?? DefuseApp.Folders.Config, log);
        return overrides is null ? settings : settings.With(overrides);
    }
}

using System.Reflection;

namespace Defuse.Content;

/// <summary>
/// The game's own names on the device, handed to the runtime and host by whoever starts the game: the engine knows
/// neither. Players' files live under <see cref="FolderName"/> and other games' lists name this one by
/// <see cref="Identifier"/>, so neither may change.
/// </summary>
public static class DefuseApp
{
    /// <summary>The game's identifier on the device.</summary>
    public const string Identifier = "games.defuse.desktop";

    /// <summary>The game's folder under each of the user's data, state and config folders.</summary>
    public const string FolderName = "defuse";

    /// <summary>Where the game's progress, log and settings are kept when no folder is named on the command line.</summary>
    public static DataFolders Folders { get; } = new(FolderName);

    /// <summary>
    /// The game's version, taken from the last git tag when it was built (1.2.0, or 1.2.1-alpha.0.3 three commits
    /// after it; 0.0.0-alpha.0.N in a clone with no tag), without the commit the build tool appends.
    /// </summary>
    public static string Version { get; } = VersionOf(typeof(DefuseApp).Assembly);

    internal static string VersionOf(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
            return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}

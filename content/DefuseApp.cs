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
}

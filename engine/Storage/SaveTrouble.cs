namespace Defuse.Engine.Storage;

/// <summary>Why a store backed by a file is not saving, for the player to be told once.</summary>
public enum SaveTrouble
{
    /// <summary>Every change reaches the file (or the store was made to live in memory).</summary>
    None,

    /// <summary>Another copy of the game holds the data folder: this one reads the progress and writes nothing.</summary>
    HeldElsewhere,

    /// <summary>The progress file or its folder cannot be read: it is left as it is and nothing is written.</summary>
    CannotRead,

    /// <summary>Writing failed (a full disk, a read-only folder or file); changes last until the game ends.</summary>
    CannotWrite,
}

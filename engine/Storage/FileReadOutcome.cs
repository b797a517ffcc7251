namespace Defuse.Engine.Storage;

/// <summary>What <see cref="SafeFile.Read"/> found at a path.</summary>
public enum FileReadOutcome
{
    /// <summary>Nothing there (a link to nothing counts as nothing).</summary>
    Missing,
    /// <summary>A regular file, read whole.</summary>
    Read,
    /// <summary>A regular file longer than the cap; none of it is kept.</summary>
    TooLarge,
    /// <summary>A named pipe, a device, a socket, or a link to one: never opened for reading.</summary>
    NotAFile,
    /// <summary>A folder.</summary>
    Folder,
    /// <summary>Something the system would not let us read (permissions, an input/output error).</summary>
    Unreadable,
}

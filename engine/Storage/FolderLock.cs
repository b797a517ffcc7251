namespace Defuse.Engine.Storage;

/// <summary>
/// The claim one copy of the game holds on a data folder: a lock file kept open with no sharing, which the system
/// drops when the process ends however it ends, so a copy that was killed never blocks the next start. Each store
/// holds its own claim, so two running games in one process are two copies, as two processes are.
/// </summary>
internal sealed class FolderLock
{
    public const string FileName = "progress.json.lock";

    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// <summary>The claim on <paramref name="folder"/>, or null when another copy holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made (the folder cannot be written).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file cannot be made.</exception>
    public static FolderLock? TryTake(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        Directory.CreateDirectory(folder);
        // A link that leads nowhere holds no one's lock: opening through it would fail as if the lock were taken.
        if (LeadsNowhere(path))
            File.Delete(path);
        try
        {
            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException) && File.Exists(path) && !LeadsNowhere(path))
        {
            // The file is there and will not be shared: another copy has it open.
            return null;
        }
    }

    /// <summary>True for a symbolic link whose target is missing or that loops back on itself.</summary>
    private static bool LeadsNowhere(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is null)
            return false;
        try
        {
            return entry.ResolveLinkTarget(returnFinalTarget: true) is not { } target || !Path.Exists(target.FullName);
        }
        catch (IOException)
        {
            // Too many levels of links.
            return true;
        }
    }

    public void Release() => _stream.Dispose();
}

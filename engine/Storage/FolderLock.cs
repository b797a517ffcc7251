namespace Defuse.Engine.Storage;

/// <summary>
/// The claim one copy of the game holds on a data folder: a lock file kept open with no sharing, which the system
/// drops when the process ends however it ends, so a copy that was killed never blocks the next start. Stores in one
/// process share the claim (they are the same copy of the game); it is let go when the last of them is disposed.
/// </summary>
internal sealed class FolderLock
{
    public const string FileName = "progress.json.lock";

    // Not reset between tests: it holds open handles, and dropping them would not close them.
    private static readonly Dictionary<string, FolderLock> Held = new(StringComparer.Ordinal);

    private readonly FileStream _stream;
    private readonly string _path;
    private int _users;

    private FolderLock(FileStream stream, string path)
    {
        _stream = stream;
        _path = path;
    }

    /// <summary>The claim on <paramref name="folder"/>, or null when another process holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made (the folder cannot be written).</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file cannot be made.</exception>
    public static FolderLock? TryTake(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        lock (Held)
        {
            if (Held.TryGetValue(path, out var mine))
            {
                mine._users++;
                return mine;
            }
            Directory.CreateDirectory(folder);
            var existed = File.Exists(path);
            FileStream stream;
            try
            {
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (existed || File.Exists(path))
            {
                return null;
            }
            var taken = new FolderLock(stream, path) { _users = 1 };
            Held[path] = taken;
            return taken;
        }
    }

    public void Release()
    {
        lock (Held)
        {
            if (--_users > 0)
                return;
            Held.Remove(_path);
            _stream.Dispose();
        }
    }
}

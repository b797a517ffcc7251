using System.Text.Json;

namespace Defuse.Engine.Storage;

/// <summary>
/// The persistent store of integers: one small JSON object in a file, read once at start and written
/// again on every change through a temporary file of its own that is flushed to disk and renamed over the old one
/// (and the folder flushed after), so a crash leaves either the old or the new file, never half of one.
/// A damaged file is moved aside and the game starts from defaults; a file with some bad values keeps its good ones
/// and a copy of the original is set aside. A file that exists but cannot be read, or a folder another copy of the
/// game holds, leaves the game playing from memory without ever writing over the file; so does a folder that cannot
/// be written. Each is said once in the log.
/// </summary>
public sealed class IntStore : IDisposable
{
    public const string FileName = "progress.json";


    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly string? _folder;
    private FolderLock? _lock;
    private bool _memoryOnly;
    private bool _writeFailureReported;

    /// <summary>A store kept in memory only, for tests.</summary>
    public IntStore(Logger log)
    {
        _log = log;
    }

    /// <summary>A store backed by <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public IntStore(string folder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log;
        _folder = folder;
        FilePath = Path.Combine(folder, FileName);
        if (DataFolders.HomeProblem is { } home && IsUnder(folder, Path.GetTempPath()))
            _log.Warn($"there is no usable HOME ({home}), so progress is kept in {FilePath}, under the temporary folder; set HOME or XDG_DATA_HOME to keep it in a folder of your own");
        if (!Claim(folder))
            return;
        Load();
    }

    /// <summary>The backing file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when changes are kept in memory only, whatever <see cref="FilePath"/> says (said in the log).</summary>
    public bool MemoryOnly => FilePath is null || _memoryOnly;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or <paramref name="fallback"/> (0) for a key never written.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!StrictJson.IsWellFormed(key))
            throw new ArgumentException("A key cannot hold half of a surrogate pair.", nameof(key));
        if (_values.TryGetValue(key, out var old) && old == value && FilePath is not null && File.Exists(FilePath))
            return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Save();
    }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>Lets go of the data folder so another copy of the game may use it.</summary>
    public void Dispose()
    {
        _lock?.Release();
        _lock = null;
    }

    private static bool IsUnder(string folder, string parent)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parent));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || full == root;
    }

    private bool Claim(string folder)
    {
        try
        {
            _lock = FolderLock.TryTake(folder);
            if (_lock is not null)
                return true;
            _memoryOnly = true;
            _log.Warn($"another copy of the game is running on {folder}; this one plays from memory and saves nothing");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be written: the first save says so, and reading may still work.
            return true;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (!CanList(_folder!))
            return;
        RemoveStaleTemporaries();
        var read = SafeFile.Read(path);
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                return;
            case FileReadOutcome.Folder or FileReadOutcome.Unreadable:
                CannotRead(path, read.Problem);
                return;
            case FileReadOutcome.TooLarge:
                _log.Warn($"stored progress in {path} is damaged ({read.Problem}, far more than the game ever writes); {Where(AtomicFile.MoveAside(path))} and the game starts from defaults");
                return;
            case FileReadOutcome.NotAFile:
                // Never opened, so never waited on or read without end; the save that follows makes a file there.
                _log.Warn($"stored progress in {path} cannot be read ({read.Problem}, not a file); {Where(AtomicFile.MoveAside(path))} and the game starts from defaults");
                return;
        }
        var bytes = read.Bytes;
        List<string> dropped;
        try
        {
            dropped = Parse(bytes, _values);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            _values.Clear();
            var aside = AtomicFile.MoveAside(path);
            _log.Warn($"stored progress in {path} is damaged ({e.Message}); {Where(aside)} and the game starts from defaults");
            return;
        }
        if (dropped.Count > 0)
        {
            var copy = AtomicFile.CopyAside(path);
            _log.Warn($"stored progress in {path} is partly damaged: {string.Join("; ", dropped)}; the other values are kept, and {(copy is null ? "the original could not be copied aside" : "the original was copied to " + copy)}");
        }
    }

    private static string Where(string? aside) => aside is null ? "it was left in place (could not move it)" : "it was moved to " + aside;

    private bool CanList(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                _ = Directory.EnumerateFileSystemEntries(folder).Any();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warn($"the data folder {folder} cannot be listed ({e.Message}); the game plays from memory and saves nothing");
            return false;
        }
    }

    private void CannotRead(string path, string reason)
    {
        _memoryOnly = true;
        _log.Warn($"stored progress in {path} cannot be read ({reason}); it is left as it is, and the game plays from memory and saves nothing");
    }

    /// <summary>Reads the values into <paramref name="into"/>; throws for a file that is not a JSON object, returns what it left out and why.</summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, int> into)
    {
        using var doc = JsonDocument.Parse(StrictJson.Text(bytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold an object");
        var dropped = new List<string>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                dropped.Add("a key that is not valid text was dropped");
                continue;
            }
            if (!StrictJson.IsWellFormed(name))
            {
                dropped.Add("a key that is not valid text was dropped");
                continue;
            }
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var v))
            {
                dropped.Add($"the value of '{name}' is not a whole number and was dropped");
                continue;
            }
            into[name] = v;
        }
        return dropped;
    }

    /// <summary>Temporary files a killed copy of the game left behind; only the holder of the folder may clear them.</summary>
    private void RemoveStaleTemporaries()
    {
        if (_lock is null)
            return;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(_folder!, FileName + ".*.tmp"))
                File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start; they are never read.
        }
    }

    private void Save()
    {
        if (FilePath is null || _memoryOnly)
            return;
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            if (_writeFailureReported)
            {
                _writeFailureReported = false;
                _log.Info($"progress is being saved to {FilePath} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log.Warn($"progress cannot be saved to {FilePath} ({e.Message}); the game goes on from memory");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(key, value);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public override string ToString() => FilePath ?? "memory";
}

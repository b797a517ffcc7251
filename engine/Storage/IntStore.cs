using System.Text.Json;

namespace Defuse.Engine.Storage;

/// <summary>
/// The persistent store of integers: one small JSON object in a file, read once at start and written
/// again on every change through a temporary file of its own that is flushed to disk and renamed over the old one
/// (and the folder flushed after), so a crash leaves either the old or the new file, never half of one.
/// A file that no longer parses gives back every whole <c>"name": integer</c> pair of a known name, is copied aside and
/// written again with what was recovered; one with nothing to recover is moved aside and the game starts from
/// defaults. A file with some bad values, a name twice or a name the game never writes keeps its good values, and a
/// copy of the original is set aside. A file that exists but cannot be read leaves the game playing from memory
/// without ever writing over the file; a folder another copy of the game holds is read and never written; a folder
/// that cannot be written keeps changes in memory. Each is said once in the log, and <see cref="Trouble"/> says it
/// for the screen.
/// </summary>
public sealed class IntStore : IDisposable
{
    public const string FileName = "progress.json";


    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly string? _folder;
    private readonly HashSet<string>? _knownKeys;
    private FolderLock? _lock;
    private bool _memoryOnly;
    private bool _writeFailureReported;

    /// <summary>A store kept in memory only, for tests.</summary>
    public IntStore(Logger log)
    {
        _log = log;
    }

    /// <summary>
    /// A store backed by <see cref="FileName"/> in <paramref name="folder"/>. With <paramref name="knownKeys"/>, a
    /// damaged file gives back only those names, and any other name in it is reported as damaged; without, every name is the game's.
    /// A <paramref name="chosenFolder"/> was named by the user (<c>--data-dir</c>): it is where it is on purpose, and no
    /// missing home is blamed for it.
    /// </summary>
    public IntStore(string folder, Logger log, IEnumerable<string>? knownKeys = null, bool chosenFolder = false)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log;
        _folder = folder;
        _knownKeys = knownKeys?.ToHashSet(StringComparer.Ordinal);
        FilePath = Path.Combine(folder, FileName);
        if (!chosenFolder && DataFolders.HomeProblem is { } home && IsUnder(folder, Path.GetTempPath()))
            _log.Warn($"there is no usable HOME ({home}), so progress is kept in {FilePath}, under the temporary folder; set HOME or XDG_DATA_HOME to keep it in a folder of your own");
        Claim(folder);
        // A second copy still shows the player's progress; it only never writes it.
        Load();
    }

    /// <summary>The backing file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when changes are kept in memory only, whatever <see cref="FilePath"/> says (said in the log).</summary>
    public bool MemoryOnly => FilePath is null || _memoryOnly;

    /// <summary>Another copy of the game holds the data folder: this store read the file and never writes it.</summary>
    public bool HeldElsewhere { get; private set; }

    /// <summary>Why changes are not reaching the file just now; <see cref="SaveTrouble.None"/> while they are.</summary>
    public SaveTrouble Trouble { get; private set; }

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

    private void Claim(string folder)
    {
        try
        {
            _lock = FolderLock.TryTake(folder);
            if (_lock is not null)
                return;
            _memoryOnly = true;
            HeldElsewhere = true;
            Trouble = SaveTrouble.HeldElsewhere;
            _log.Warn($"another copy of the game is running on {folder}; this one shows the progress stored there, plays from memory and saves nothing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be written: the first save says so, and reading may still work.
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
                _log.Warn($"stored progress in {path} is damaged ({read.Problem}, far more than the game ever writes); {Where(MoveAside(path))} and the game starts from defaults");
                return;
            case FileReadOutcome.NotAFile:
                // Never opened, so never waited on or read without end; the save that follows makes a file there.
                _log.Warn($"stored progress in {path} cannot be read ({read.Problem}, not a file); {Where(MoveAside(path))} and the game starts from defaults");
                return;
        }
        var bytes = read.Bytes;
        var dropped = new List<string>();
        List<(string Name, int Value)> pairs;
        string? damage = null;
        try
        {
            pairs = Parse(bytes, dropped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            damage = e.Message;
            dropped.Clear();
            pairs = PairSalvage.Scan(bytes, dropped);
        }
        foreach (var (name, value) in Resolve(pairs, dropped))
            _values[name] = value;
        if (damage is null)
        {
            if (dropped.Count > 0)
            {
                var copy = CopyAside(path);
                _log.Warn($"stored progress in {path} is partly damaged: {string.Join("; ", dropped)}; the other values are kept, and {Copied(copy)}");
            }
            return;
        }
        if (_values.Count == 0)
        {
            var aside = MoveAside(path);
            _log.Warn($"stored progress in {path} is damaged ({damage}) and no value in it could be recovered{Notes(dropped)}; {Where(aside)} and the game starts from defaults");
            return;
        }
        // The damaged file stays where it is until the recovered values are safely written over it.
        var original = CopyAside(path);
        _log.Warn($"stored progress in {path} is damaged ({damage}); recovered {Listed(_values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"))}; " +
            $"{(_knownKeys is null ? "" : "lost or never stored " + Listed(_knownKeys.Where(k => !_values.ContainsKey(k)).Order(StringComparer.Ordinal)) + "; ")}" +
            $"{Copied(original)}{Notes(dropped)}");
        Save();
    }

    private static string Listed(IEnumerable<string> items) => string.Join(", ", items) is { Length: > 0 } list ? list : "nothing";

    private static string Notes(List<string> dropped) => dropped.Count == 0 ? "" : " (" + string.Join("; ", dropped) + ")";

    private string Where(string? aside) => aside is not null ? "it was moved to " + aside
        : HeldElsewhere ? "it is left in place for the copy that holds the folder" : "it was left in place (could not move it)";

    private string Copied(string? copy) => copy is not null ? "the original was copied to " + copy
        : HeldElsewhere ? "the original is left as it is for the copy that holds the folder" : "the original could not be copied aside";

    /// <summary>Only the copy that holds the folder sets files aside; another copy leaves everything as it found it.</summary>
    private string? MoveAside(string path) => HeldElsewhere ? null : AtomicFile.MoveAside(path);

    private string? CopyAside(string path) => HeldElsewhere ? null : AtomicFile.CopyAside(path);

    /// <summary>
    /// The values to keep from the pairs in file order: a name the game never writes is left out, and of a name found
    /// twice (a damaged name that became another) the one in its place in the sorted order the store writes is kept,
    /// else the first. Each is noted in <paramref name="dropped"/>.
    /// </summary>
    private List<(string Name, int Value)> Resolve(List<(string Name, int Value)> pairs, List<string> dropped)
    {
        var kept = new List<(string, int)>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < pairs.Count; i++)
        {
            var name = pairs[i].Name;
            if (_knownKeys is not null && !_knownKeys.Contains(name))
            {
                dropped.Add($"'{name}' is not a name the game stores (a damaged name?) and was dropped");
                continue;
            }
            if (!done.Add(name))
                continue;
            var same = Enumerable.Range(i, pairs.Count - i).Where(j => pairs[j].Name == name).ToList();
            if (same.Count == 1)
            {
                kept.Add(pairs[i]);
                continue;
            }
            var chosen = same.FirstOrDefault(j => InPlace(pairs, j), i);
            kept.Add(pairs[chosen]);
            dropped.Add($"'{name}' is there {same.Count} times ({string.Join(", ", same.Select(j => pairs[j].Value))}); {pairs[chosen].Value} is kept");
        }
        return kept;
    }

    private static bool InPlace(List<(string Name, int Value)> pairs, int j) =>
        (j == 0 || string.CompareOrdinal(pairs[j - 1].Name, pairs[j].Name) < 0) &&
        (j == pairs.Count - 1 || string.CompareOrdinal(pairs[j].Name, pairs[j + 1].Name) < 0);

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
            if (!HeldElsewhere)
                Trouble = SaveTrouble.CannotRead;
            _log.Warn($"the data folder {folder} cannot be listed ({e.Message}); the game plays from memory and saves nothing");
            return false;
        }
    }

    private void CannotRead(string path, string reason)
    {
        _memoryOnly = true;
        if (!HeldElsewhere)
            Trouble = SaveTrouble.CannotRead;
        _log.Warn($"stored progress in {path} cannot be read ({reason}); it is left as it is, and the game plays from memory and saves nothing");
    }

    /// <summary>The pairs in file order; throws for a file that is not a JSON object, notes in <paramref name="dropped"/> what it left out and why.</summary>
    private static List<(string Name, int Value)> Parse(byte[] bytes, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(StrictJson.Text(bytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold an object");
        var pairs = new List<(string, int)>();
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
            pairs.Add((name, v));
        }
        return pairs;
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
                Trouble = SaveTrouble.None;
                _log.Info($"progress is being saved to {FilePath} again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Trouble = SaveTrouble.CannotWrite;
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

using System.Text.Json;

namespace Defuse.Engine.Storage;

/// <summary>
/// The persistent store of integers: one small JSON object in a file, read once at start and written
/// again on every change through a temporary file that is flushed to disk and renamed over the old one,
/// so a crash leaves either the old or the new file, never half of one.
/// A damaged file is moved aside and the game starts from defaults; a folder that cannot be written
/// leaves the game playing from memory. Both are said once in the log.
/// </summary>
public sealed class IntStore
{
    public const string FileName = "progress.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private bool _writeFailureReported;

    /// <summary>A store kept in memory only, for tests.</summary>
    public IntStore(Logger log)
    {
        _log = log;
    }

    /// <summary>A store backed by <see cref="FileName"/> in <paramref name="folder"/>.</summary>
    public IntStore(string folder, Logger log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The backing file, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored value, or <paramref name="fallback"/> (0) for a key never written.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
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

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path))
            return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            foreach (var (key, value) in Parse(bytes))
                _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _values.Clear();
            var aside = MoveAside(path);
            _log.Warn($"stored progress in {path} is damaged ({e.Message}); it was moved to {aside ?? "nowhere (could not move it)"} and the game starts from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = MoveAside(path);
            _log.Warn($"stored progress in {path} cannot be read ({e.Message}); {(aside is null ? "it was left in place" : "it was moved to " + aside)} and the game starts from defaults");
        }
    }

    private static IEnumerable<KeyValuePair<string, int>> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold an object");
        var result = new List<KeyValuePair<string, int>>();
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var v))
                throw new InvalidDataException($"the value of '{property.Name}' is not a whole number");
            result.Add(new(property.Name, v));
        }
        return result;
    }

    private static string? MoveAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private void Save()
    {
        if (FilePath is null)
            return;
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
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
            try { File.Delete(temporary); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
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

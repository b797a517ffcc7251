using System.Text;
using System.Text.Json;

namespace Defuse.Engine.Platform;

/// <summary>
/// Values a maker configures rather than codes: web addresses, service identifiers, input options.
/// Read from a flat JSON object of strings, numbers and booleans; a missing key gives the caller's fallback.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The name of the settings file in the config folder (<see cref="DataFolders.Config"/>).</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public GameSettings()
    {
    }

    public GameSettings(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var (k, v) in values)
            _values[k] = v;
    }

    public IReadOnlyDictionary<string, string> Values => _values;

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        _values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void Set(string key, string value) => _values[key] = value;

    /// <summary>Reads settings from JSON; anything that is not a flat object of plain values is skipped with a log line.</summary>
    public static GameSettings Parse(string json, Logger log, string source)
    {
        var settings = new GameSettings();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"settings in {source} are not an object; using defaults");
                return settings;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key or a text value with half a surrogate pair in it cannot be read as text: it is left out.
                string name;
                try
                {
                    name = p.Name;
                    if (!StrictJson.IsWellFormed(name))
                        throw new InvalidOperationException();
                }
                catch (InvalidOperationException)
                {
                    log.Warn($"a setting in {source} has a name that is not valid text; it is ignored");
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        string text;
                        try
                        {
                            text = p.Value.GetString()!;
                            if (!StrictJson.IsWellFormed(text))
                                throw new InvalidOperationException();
                        }
                        catch (InvalidOperationException)
                        {
                            log.Warn($"setting '{name}' in {source} is not valid text; it is ignored");
                            break;
                        }
                        settings._values[name] = text;
                        break;
                    case JsonValueKind.Number:
                        settings._values[name] = p.Value.GetRawText();
                        break;
                    case JsonValueKind.True or JsonValueKind.False:
                        settings._values[name] = p.Value.GetBoolean() ? "true" : "false";
                        break;
                    default:
                        log.Warn($"setting '{name}' in {source} is not a plain value; it is ignored");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            log.Warn($"settings in {source} cannot be read ({e.Message}); using defaults");
        }
        return settings;
    }

    /// <summary>
    /// The settings file in <paramref name="folder"/>, or null when there is none or it cannot be read (said in the
    /// log); a damaged file gives what <see cref="Parse"/> makes of it.
    /// </summary>
    public static GameSettings? ReadFile(string folder, Logger log)
    {
        var path = Path.Combine(folder, FileName);
        // The game never writes this file, so a damaged one is left where it is for its maker to mend.
        var read = SafeFile.Read(path);
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                return null;
            case FileReadOutcome.Read:
                break;
            case FileReadOutcome.TooLarge:
                log.Warn($"settings in {path} are damaged ({read.Problem}, far more than a settings file holds); using the built-in settings");
                return null;
            default:
                log.Warn($"cannot read {path} ({read.Problem}); using the built-in settings");
                return null;
        }
        try
        {
            var text = Encoding.UTF8.GetString(StrictJson.Text(read.Bytes).Span);
            return Parse(text, log, path);
        }
        catch (InvalidDataException e)
        {
            log.Warn($"settings in {path} cannot be read ({e.Message}); using the built-in settings");
            return null;
        }
    }

    /// <summary>These settings with another set's values laid over them.</summary>
    public GameSettings With(GameSettings overrides)
    {
        var merged = new GameSettings(_values);
        foreach (var (k, v) in overrides._values)
            merged._values[k] = v;
        return merged;
    }
}

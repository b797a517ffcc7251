/*
 * Converts the player's options to JSON text and back, and keeps a bad file or a failed write from
 * stopping the game. Load sorts the result of the read: a missing file gives defaults, an unusable
 * one goes through SetAside or a warning, and the remaining outcomes hand their bytes to Parse,
 * which returns normalised options and the names of values it refused. Save first asks the
 * progress store whether another copy holds it, then passes the bytes of Serialize to AtomicFile.
 * The property names stand as literals in both Serialize and Parse, so an option added or renamed
 * in one must be changed in the other.
 */
using System.Text.Json;

namespace Defuse.Game.State;

/// <summary>
/// The options file, options.json in the config folder. It is written whole through a temporary file that is flushed
/// to disk and renamed over the old one, so a crash leaves the old or the new file, never half of one, and a link at its
/// path is replaced rather than written through. A file that is not a JSON object, or something that is not a file
/// (a named pipe, a device), is moved aside and the defaults are used; a value of the wrong kind falls back to its
/// default. Each is said once in the log. Temporary files that a killed copy of the game left are removed on loading.
/// While another copy of the game holds the progress store's folder, this copy writes no options either: the options
/// are the other copy's as much as the progress is.
/// </summary>
public sealed class OptionsFile(string folder, Logger log, IntStore? progress = null)
{
    public const string FileName = "options.json";

    /// <summary>
    /// Cleared by a successful write, so a run of failures gives one warning and a new failure
    /// after a success gives another.
    /// </summary>
    private bool _writeFailureReported;
    /// <summary>
    /// Never cleared, so the warning comes once for each instance.
    /// </summary>
    private bool _heldElsewhereReported;

    public string FilePath { get; } = Path.Combine(folder, FileName);

    public GameOptions Load()
    {
        AtomicFile.RemoveOrphanedTemporaries(FilePath);
        var read = SafeFile.Read(FilePath);
        switch (read.Outcome)
        {
            case FileReadOutcome.Missing:
                return new GameOptions();
            // The file stays in place here, unlike in the two cases below, which move it aside.
            case FileReadOutcome.Folder or FileReadOutcome.Unreadable:
                log.Warn($"options in {FilePath} cannot be read ({read.Problem}); the default options are used");
                return new GameOptions();
            case FileReadOutcome.TooLarge:
                return SetAside("are damaged", read.Problem);
            case FileReadOutcome.NotAFile:
                return SetAside("cannot be read", read.Problem + ", not a file");
        }
        try
        {
            var options = Parse(read.Bytes, out var ignored);
            // A refused value costs only itself: the file stays and the other options load. The
            // next Save writes the whole set, so the defaults then replace the refused values on
            // disk.
            if (ignored.Count > 0)
                log.Warn($"options in {FilePath}: {string.Join(", ", ignored)} could not be read and keep their defaults");
            return options;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // Malformed JSON arrives as JsonException, and Parse throws InvalidDataException for a
            // root such as an array. Other exceptions go on to the caller.
            return SetAside("are damaged", e.Message);
        }
    }

    private GameOptions SetAside(string what, string problem)
    {
        // Null means the move did not happen; that changes only the wording of the warning, and
        // the defaults are returned either way.
        var aside = AtomicFile.MoveAside(FilePath);
        log.Warn($"options in {FilePath} {what} ({problem}); {(aside is null ? "the file was left in place" : "the file was moved to " + aside)} and the default options are used");
        return new GameOptions();
    }

    public void Save(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // With no progress store the pattern fails on null and the write goes ahead.
        if (progress is { HeldElsewhere: true })
        {
            if (!_heldElsewhereReported)
                log.Warn($"options are not saved to {FilePath}: another copy of the game is running on {progress.FilePath}; they last until this one ends");
            _heldElsewhereReported = true;
            return;
        }
        try
        {
            // Only I/O and access errors are caught below, so an exception of another type, from
            // Serialize for instance, reaches the caller.
            AtomicFile.Write(FilePath, Serialize(options));
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                log.Warn($"options cannot be saved to {FilePath} ({e.Message}); they last until the game ends");
            }
        }
    }

    /// <summary>The stored word for a choice left to the game.</summary>
    private const string Automatic = "auto";

    /// <summary>
    /// Numbers must be finite, because Utf8JsonWriter throws on NaN and infinity; PlayerOptions
    /// passes options that have been through Normalised. Nothing is clamped here.
    /// </summary>
    public static byte[] Serialize(GameOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("mouseSensitivity", o.MouseSensitivity);
            w.WriteBoolean("invertY", o.InvertY);
            w.WriteBoolean("mouseSmoothing", o.MouseSmoothing);
            w.WriteNumber("zoomedSensitivity", o.ZoomedSensitivity);
            w.WriteNumber("fieldOfView", o.FieldOfView);
            w.WriteNumber("masterVolume", o.MasterVolume);
            w.WriteNumber("musicVolume", o.MusicVolume);
            w.WriteNumber("effectsVolume", o.EffectsVolume);
            w.WriteString("window", o.Window.ToString());
            // Left out when null; Bounds reads a missing block as null again.
            if (o.WindowBounds is { } b)
            {
                w.WriteStartObject("windowBounds");
                w.WriteNumber("x", b.X);
                w.WriteNumber("y", b.Y);
                w.WriteNumber("width", b.Width);
                w.WriteNumber("height", b.Height);
                w.WriteEndObject();
            }
            w.WriteNumber("frameCap", o.FrameCap);
            w.WriteBoolean("vsync", o.VSync);
            // Three states are stored: true, false, and null as the automatic word, which
            // OptionalFlag turns back into null.
            if (o.Msaa is { } msaa)
                w.WriteBoolean("msaa", msaa);
            else
                w.WriteString("msaa", Automatic);
            w.WriteBoolean("showFps", o.ShowFps);
            w.WriteBoolean("crouchToggle", o.CrouchToggle);
            w.WriteBoolean("zoomToggle", o.ZoomToggle);
            w.WriteNumber("gamepadLookSpeed", o.GamepadLookSpeed);
            w.WriteNumber("gamepadDeadZone", o.GamepadDeadZone);
            w.WriteString("touchControls", o.TouchControls.ToString());
            w.WriteBoolean("miniMapRotates", o.MiniMapRotates);
            w.WriteString("difficulty", o.Difficulty.ToString());
            w.WriteNumber("textScale", o.TextScale);
            // The value 0 must go out as the word, since Pad accepts only 1 to 4 as numbers.
            if (o.Gamepad == GameOptions.FirstGamepad)
                w.WriteString("gamepad", Automatic);
            else
                w.WriteNumber("gamepad", o.Gamepad);
            // An empty table is left out and comes back as null, which GameOptions.SameAs treats
            // as equal to an empty one.
            if (o.Bindings is { Count: > 0 } bindings)
            {
                w.WriteStartObject("bindings");
                // A dictionary promises no order, so sorting makes equal bindings give the same
                // bytes.
                foreach (var (action, sources) in bindings.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    w.WriteStartArray(action);
                    foreach (var s in sources)
                        w.WriteStringValue(s);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The writer's block has to end first: disposing it flushes the remaining JSON into the
        // buffer, and the newline must follow that.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the options; throws for a file that is not a JSON object, lists the values it had to leave at their defaults.</summary>
    public static GameOptions Parse(byte[] bytes, out List<string> ignored)
    {
        // The local functions below read from this document, so they must run before it is
        // disposed on return. The strings they give out are separate from it.
        using var doc = JsonDocument.Parse(StrictJson.Text(bytes));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("the file does not hold an object");
        // Gathers refused names for the local functions, which cannot capture an out parameter; it
        // is handed to the caller at the end.
        var bad = new List<string>();
        var d = new GameOptions();
        // A missing name gives the default silently, while a wrong kind, such as "90" in quotes,
        // or a number that is not finite as a float is also listed. Range is not checked here.
        float Number(string name, float fallback)
        {
            if (!root.TryGetProperty(name, out var v))
                return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f))
                return f;
            bad.Add(name);
            return fallback;
        }
        bool Flag(string name, bool fallback)
        {
            if (!root.TryGetProperty(name, out var v))
                return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            bad.Add(name);
            return fallback;
        }
        // Null in the file counts as missing, and the automatic word matches in any case.
        bool? OptionalFlag(string name, bool? fallback)
        {
            if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
                return fallback;
            if (v.ValueKind == JsonValueKind.String && ReadText(v) is { } s && s.Equals(Automatic, StringComparison.OrdinalIgnoreCase))
                return null;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                return v.GetBoolean();
            bad.Add(name);
            return fallback;
        }
        T Choice<T>(string name, T fallback) where T : struct, Enum
        {
            if (!root.TryGetProperty(name, out var v))
                return fallback;
            // Enum.TryParse also takes numbers as text, so "1" is turned away by its first
            // character. IsDefined then refuses results that match no member, which names joined
            // by commas can produce.
            if (v.ValueKind == JsonValueKind.String && ReadText(v) is { Length: > 0 } s && !char.IsDigit(s[0]) && Enum.TryParse<T>(s, ignoreCase: true, out var e) && Enum.IsDefined(e))
                return e;
            bad.Add(name);
            return fallback;
        }
        // Refuses an out-of-range value instead of clamping it: a text scale of 2 becomes 1 and is
        // listed, not 1.5. The fallback must lie within the range, or a name Number has already
        // listed would be added twice.
        float Within(string name, float min, float max, float fallback)
        {
            var f = Number(name, fallback);
            if (f >= min && f <= max)
                return f;
            bad.Add(name);
            return fallback;
        }

        int Pad()
        {
            if (!root.TryGetProperty("gamepad", out var v))
                return d.Gamepad;
            if (v.ValueKind == JsonValueKind.String && ReadText(v) is { } s && s.Equals(Automatic, StringComparison.OrdinalIgnoreCase))
                return GameOptions.FirstGamepad;
            // A fraction such as 2.5 fails TryGetInt32 and is listed, as are 0 and 5.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 1 and <= GameOptions.MaxGamepad)
                return n;
            bad.Add("gamepad");
            return d.Gamepad;
        }

        WindowBounds? Bounds(string name)
        {
            if (!root.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
                return null;
            // The object check comes first because TryGetProperty throws on other kinds.
            int? Part(string part) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty(part, out var p)
                && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var i) ? i : null;
            // All or nothing: one missing or fractional part, or an implausible rectangle, drops
            // the whole block and lists it under its one name.
            if (Part("x") is { } x && Part("y") is { } y && Part("width") is { } width && Part("height") is { } height
                && new WindowBounds(x, y, width, height) is { Plausible: true } bounds)
                return bounds;
            bad.Add(name);
            return null;
        }
        Dictionary<string, string[]>? Bindings()
        {
            if (!root.TryGetProperty("bindings", out var v) || v.ValueKind == JsonValueKind.Null)
                return null;
            if (v.ValueKind != JsonValueKind.Object)
            {
                bad.Add("bindings");
                return null;
            }
            var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject())
            {
                var action = ReadName(p);
                // One source that is not readable text rejects its whole action, but the other
                // actions still load. An empty array passes and is kept as an action with no
                // sources.
                if (action is null || p.Value.ValueKind != JsonValueKind.Array || p.Value.EnumerateArray().Any(e => ReadText(e) is null))
                {
                    bad.Add("bindings." + (action ?? "?"));
                    continue;
                }
                // Assigning through the indexer lets a repeated action name replace the earlier
                // entry, where Add would throw.
                result[action] = [.. p.Value.EnumerateArray().Select(e => ReadText(e)!)];
            }
            return result;
        }
        // The frame cap is read as a float and rounded, so 59.6 becomes 60 instead of being
        // refused.
        var options = new GameOptions
        {
            MouseSensitivity = Number("mouseSensitivity", d.MouseSensitivity),
            InvertY = Flag("invertY", d.InvertY),
            MouseSmoothing = Flag("mouseSmoothing", d.MouseSmoothing),
            ZoomedSensitivity = Number("zoomedSensitivity", d.ZoomedSensitivity),
            FieldOfView = Number("fieldOfView", d.FieldOfView),
            MasterVolume = Number("masterVolume", d.MasterVolume),
            MusicVolume = Number("musicVolume", d.MusicVolume),
            EffectsVolume = Number("effectsVolume", d.EffectsVolume),
            Window = Choice("window", d.Window),
            WindowBounds = Bounds("windowBounds"),
            FrameCap = (int)MathF.Round(Number("frameCap", d.FrameCap)),
            VSync = Flag("vsync", d.VSync),
            Msaa = OptionalFlag("msaa", d.Msaa),
            ShowFps = Flag("showFps", d.ShowFps),
            CrouchToggle = Flag("crouchToggle", d.CrouchToggle),
            ZoomToggle = Flag("zoomToggle", d.ZoomToggle),
            GamepadLookSpeed = Number("gamepadLookSpeed", d.GamepadLookSpeed),
            GamepadDeadZone = Number("gamepadDeadZone", d.GamepadDeadZone),
            TouchControls = Choice("touchControls", d.TouchControls),
            MiniMapRotates = Flag("miniMapRotates", d.MiniMapRotates),
            Difficulty = Choice("difficulty", d.Difficulty),
            TextScale = Within("textScale", GameOptions.MinTextScale, GameOptions.MaxTextScale, d.TextScale),
            Gamepad = Pad(),
            Bindings = Bindings(),
        };
        ignored = bad;
        // Out-of-range numbers are corrected here without being listed: a field of view of 200
        // becomes 110.
        return options.Normalised();
    }

    /// <summary>A string value, or null for another kind or for text with half a surrogate pair in it.</summary>
    private static string? ReadText(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            var s = e.GetString()!;
            return StrictJson.IsWellFormed(s) ? s : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Property names can fail to decode just as values can; the null makes Bindings list the entry
    /// with a question mark and skip it.
    /// </summary>
    private static string? ReadName(JsonProperty p)
    {
        try
        {
            return StrictJson.IsWellFormed(p.Name) ? p.Name : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

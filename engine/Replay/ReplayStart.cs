namespace Defuse.Engine.Replay;

/// <summary>
/// What a recorded run started from, so that it plays the same from any data folder or none: the first scene, the
/// saved progress, the maker's settings and the player's options file as they were when recording began. The options
/// are kept as the options file's bytes; the layer that owns them reads them back.
/// </summary>
public sealed record ReplayStart(
    string Scene,
    IReadOnlyList<KeyValuePair<string, int>> Progress,
    IReadOnlyList<KeyValuePair<string, string>> Settings,
    byte[] Options)
{
    public static readonly ReplayStart Empty = new("", [], [], []);

    /// <summary>The start of a run from <paramref name="scene"/> with this store and these settings, in a stable order.</summary>
    public static ReplayStart Capture(string scene, IntStore store, GameSettings settings, byte[] options) => new(
        scene,
        store.Values.OrderBy(static p => p.Key, StringComparer.Ordinal).ToArray(),
        settings.Values.OrderBy(static p => p.Key, StringComparer.Ordinal).ToArray(),
        options);

    /// <summary>Puts the recorded progress into <paramref name="store"/> (a store in memory: playback never writes the player's own).</summary>
    public void FillStore(IntStore store)
    {
        foreach (var (key, value) in Progress)
            store.SetInt(key, value);
    }
}

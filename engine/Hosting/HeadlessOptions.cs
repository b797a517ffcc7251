namespace Defuse.Engine.Hosting;

public sealed record HeadlessOptions
{
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Keep the store in this folder, to test restarts; in memory when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The names the game stores, which a damaged file in <see cref="DataFolder"/> gives back; every name when null.</summary>
    public IReadOnlyCollection<string>? StoreKeys { get; init; }

    public int Seed { get; init; } = 1234;

    /// <summary>
    /// The back end the runtime reads, given the host's scripted input: a recorder wrapping it, or a playback in its
    /// place. The scripted input itself when null.
    /// </summary>
    public Func<ScriptedInput, IInputBackend>? InputBackend { get; init; }

    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    public GameSettings? Settings { get; init; }

    /// <summary>The game's identifier on the device (<see cref="RuntimeOptions.AppIdentifier"/>); empty when left out.</summary>
    public string AppIdentifier { get; init; } = "";

    /// <summary>Also print error lines to standard error.</summary>
    public bool EchoErrors { get; init; } = true;
}

namespace Defuse.Engine.Hosting;

/// <summary>What a host hands the runtime. The runtime owns the back ends it is given and disposes them with itself.</summary>
public sealed class RuntimeOptions
{
    public required BuildList BuildList { get; init; }

    public required IInputBackend Input { get; init; }

    public required IDeviceBackend Device { get; init; }

    public required Logger Log { get; init; }

    /// <summary>The persistent store; a store in memory when left out.</summary>
    public IntStore? Store { get; init; }

    /// <summary>The sound device; silent when left out. Disposed with the runtime when it is disposable.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The network; none when left out. Disposed with the runtime when it is disposable.</summary>
    public IHttpBackend? Http { get; init; }

    public int Seed { get; init; } = 1;

    public GameSettings? Settings { get; init; }

    /// <summary>The game's identifier on the device, which only the game knows; empty when left out.</summary>
    public string AppIdentifier { get; init; } = "";

    /// <summary>The drawable size in pixels until the host says otherwise.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
}

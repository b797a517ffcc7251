namespace Defuse.Fps.Core;

/// <summary>The framework's pause in one running game: whether it is set and the time scale it took away.</summary>
internal sealed class PauseState : IRuntimeService<PauseState>
{
    public bool Paused { get; set; }

    public float ScaleBeforePause { get; set; } = 1f;

    /// <summary>The multiplayer flag, which refuses pausing.</summary>
    public bool Multiplayer { get; set; }

    public static PauseState Create(Runtime runtime) => new();
}

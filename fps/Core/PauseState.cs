namespace Defuse.Fps.Core;

/// <summary>The framework's pause in one running game: whether it is set and the time scale it took away.</summary>
internal sealed class PauseState : IRuntimeService<PauseState>
{
    public bool Paused { get; set; }

    public float ScaleBeforePause { get; set; } = 1f;

    public static PauseState Create(Runtime runtime) => new();
}

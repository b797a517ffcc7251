namespace Defuse.Engine.Loading;

/// <summary>
/// An asynchronous scene load. It is prepared over at least one frame, reports done, fires
/// <see cref="Completed"/> and then the scene switches at the end of that frame. Routines may yield it.
/// </summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(SceneDefinition scene) => Scene = scene;

    public SceneDefinition Scene { get; }

    public bool IsDone { get; internal set; }

    /// <summary>0 when asked, 0.9 once prepared, 1 when done.</summary>
    public float Progress { get; internal set; }

    public event Action<SceneLoad>? Completed;

    internal int FramesEnded { get; set; }

    bool IWait.KeepWaiting => !IsDone;

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}

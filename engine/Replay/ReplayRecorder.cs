namespace Defuse.Engine.Replay;

/// <summary>
/// Wraps the real input back end and keeps what each frame read, with that frame's real time step, so the run can be
/// played again. A frame costs one copy into a reused buffer that grows by doubling.
/// </summary>
public sealed class ReplayRecorder : IInputBackend, IDisposable
{
    private readonly IInputBackend _inner;
    private readonly byte[] _scratch = new byte[ReplayFrame.Size];
    private readonly MemoryStream _frames = new();

    public ReplayRecorder(IInputBackend inner, int seed, string build)
    {
        _inner = inner;
        Seed = seed;
        Build = build;
    }

    public int Seed { get; }

    public string Build { get; }

    public int FrameCount => (int)(_frames.Length / ReplayFrame.Size);

    public void Poll(InputState state)
    {
        _inner.Poll(state);
        var realDelta = Runtime.Current?.Clock.RealDeltaTime ?? 0f;
        ReplayFrame.Write(_scratch, realDelta, state);
        _frames.Write(_scratch);
    }

    /// <summary>The run so far, as a file's bytes.</summary>
    public byte[] ToBytes() => ReplayFile.Encode(Build, Seed, _frames.GetBuffer().AsSpan(0, (int)_frames.Length));

    public void Dispose()
    {
        _frames.Dispose();
        (_inner as IDisposable)?.Dispose();
    }
}

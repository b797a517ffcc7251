namespace Defuse.Engine.Replay;

/// <summary>
/// Wraps the real input back end and keeps what each frame read, with that frame's real time step and screen size, so
/// the run can be played again. With a state to check, the state's hash is kept once a second of game time and at the
/// end, for playback to compare. A frame costs one copy into a reused buffer that grows by doubling.
/// </summary>
public sealed class ReplayRecorder : IInputBackend, IDisposable
{
    private readonly IInputBackend _inner;
    private readonly IReplayState? _state;
    private readonly byte[] _scratch = new byte[ReplayFrame.Size];
    private readonly MemoryStream _frames = new();
    private readonly List<ReplayCheckpoint> _checkpoints = [];
    private int _lastSecond;
    private ReplayCheckpoint? _end;

    public ReplayRecorder(IInputBackend inner, int seed, string build, ReplayStart? start = null, IReplayState? state = null)
    {
        _inner = inner;
        Seed = seed;
        Build = build;
        Start = start ?? ReplayStart.Empty;
        _state = state;
    }

    public int Seed { get; }

    public string Build { get; }

    public ReplayStart Start { get; }

    public int FrameCount => (int)(_frames.Length / ReplayFrame.Size);

    public void Poll(InputState state)
    {
        var clock = Runtime.Current?.Clock;
        // The state as the frame begins, the same moment playback looks at it; the first second is the start's.
        if (_state is not null && clock is not null && (int)clock.GameTime > _lastSecond)
        {
            _lastSecond = (int)clock.GameTime;
            _checkpoints.Add(new ReplayCheckpoint(FrameCount, _lastSecond, _state.Hash()));
        }
        _inner.Poll(state);
        ReplayFrame.Write(_scratch, clock?.RealDeltaTime ?? 0f, Runtime.Current?.ScreenSize ?? default, state);
        _frames.Write(_scratch);
        _end = null;
    }

    /// <summary>Marks the end of the run with the state's hash as it stands now, after the last frame; done by <see cref="ToBytes"/> when not done before.</summary>
    public void End()
    {
        if (_state is null || _end is not null)
            return;
        var seconds = Runtime.Current is { } runtime ? (int)runtime.Clock.GameTime : _lastSecond;
        _end = new ReplayCheckpoint(FrameCount, seconds, _state.Hash());
    }

    /// <summary>The run so far, as a file's bytes.</summary>
    public byte[] ToBytes()
    {
        End();
        var checkpoints = _end is { } end ? [.. _checkpoints, end] : _checkpoints.ToArray();
        return ReplayFile.Encode(new ReplayData(Build, Seed, Start, _frames.ToArray(), checkpoints));
    }

    public void Dispose()
    {
        _frames.Dispose();
        (_inner as IDisposable)?.Dispose();
    }
}

using System.Globalization;

namespace Defuse.Engine.Replay;

/// <summary>
/// Feeds a recorded run back frame by frame. The host asks <see cref="NextDelta"/> for the time step of the frame it is
/// about to run and stops when there is none, then calls <see cref="End"/>; after the last frame the input stays
/// empty. With a state to check, each checkpoint of the recording is compared as its frame begins, and the first that
/// does not match is kept in <see cref="Divergence"/>.
/// </summary>
public sealed class ReplayPlayback : IInputBackend
{
    private readonly byte[] _frames;
    private readonly IReadOnlyList<ReplayCheckpoint> _checkpoints;
    private readonly IReplayState? _state;
    private int _next;
    private int _checked;

    public ReplayPlayback(ReplayData data, IReplayState? state = null)
    {
        _frames = data.Frames;
        _checkpoints = data.Checkpoints;
        _state = state;
        Seed = data.Seed;
    }

    public int Seed { get; }

    public int FrameCount => _frames.Length / ReplayFrame.Size;

    public bool Finished => _next >= FrameCount;

    /// <summary>One line on the first checkpoint whose state did not match the recording's; null while all have.</summary>
    public string? Divergence { get; private set; }

    /// <summary>The checkpoints compared so far.</summary>
    public int Checked => _checked;

    /// <summary>The size of the screen the next frame was played on; zero when the run is over or did not say.</summary>
    public Vector2 ScreenSize => Finished ? default : ReplayFrame.Screen(_frames.AsSpan(_next * ReplayFrame.Size, ReplayFrame.Size));

    /// <summary>The real time step the next frame was recorded with; false when the run is over.</summary>
    public bool NextDelta(out float realDelta)
    {
        realDelta = Finished ? 0f : ReplayFrame.RealDelta(_frames.AsSpan(_next * ReplayFrame.Size));
        return !Finished;
    }

    public void Poll(InputState state)
    {
        if (Finished)
            return;
        Compare(_next);
        var frame = _frames.AsSpan(_next * ReplayFrame.Size, ReplayFrame.Size);
        if (Runtime.Current is { } runtime && ReplayFrame.Screen(frame) is { X: > 0f, Y: > 0f } screen)
            runtime.ScreenSize = screen;
        ReplayFrame.Apply(frame, state);
        _next++;
    }

    /// <summary>
    /// Compares the end of the run, after the last frame, and says how the playback went in one line: the first
    /// divergence, or the frames, the final hash and the state it ended in.
    /// </summary>
    public string End()
    {
        if (Finished)
            Compare(FrameCount);
        if (Divergence is not null)
            return Divergence;
        if (!Finished)
            return Invariant($"replay stopped after {_next} of its {FrameCount} frames, {_checked} checks matched");
        if (_state is null)
            return Invariant($"replay played {_next} frames");
        var hash = _state.Hash();
        var check = _checked == 0 ? "it holds no state to compare" : Invariant($"{_checked} checks matched");
        return Invariant($"replay played {_next} frames to the end, final hash {hash:x16} ({check}): {_state.Describe()}");
    }

    private void Compare(int frame)
    {
        while (_state is not null && _checked < _checkpoints.Count && _checkpoints[_checked].Frame <= frame)
        {
            var expected = _checkpoints[_checked++];
            if (Divergence is not null || expected.Frame != frame)
                continue;
            var hash = _state.Hash();
            if (hash != expected.Hash)
                Divergence = Invariant($"replay diverges at {expected.Second} s (frame {frame}): the state hash is {hash:x16} where the recording had {expected.Hash:x16}; now {_state.Describe()}");
        }
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

namespace Defuse.Engine.Replay;

/// <summary>
/// Feeds a recorded run back frame by frame. The host asks <see cref="NextDelta"/> for the time step of the frame it is
/// about to run and stops when there is none; after the last frame the input stays empty.
/// </summary>
public sealed class ReplayPlayback : IInputBackend
{
    private readonly byte[] _frames;
    private int _next;

    public ReplayPlayback(ReplayData data)
    {
        _frames = data.Frames;
        Seed = data.Seed;
    }

    public int Seed { get; }

    public int FrameCount => _frames.Length / ReplayFrame.Size;

    public bool Finished => _next >= FrameCount;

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
        ReplayFrame.Apply(_frames.AsSpan(_next * ReplayFrame.Size, ReplayFrame.Size), state);
        _next++;
    }
}

namespace Defuse.Engine.Replay;

/// <summary>
/// A replay read from its file: the build that made it, the runtime's seed, what the game started from, the frames in
/// their stored form and the state's hash at each checkpoint.
/// </summary>
public sealed record ReplayData(string Build, int Seed, ReplayStart Start, byte[] Frames, IReadOnlyList<ReplayCheckpoint> Checkpoints)
{
    public int FrameCount => Frames.Length / ReplayFrame.Size;
}

/// <summary>The state's hash as it stood when frame <paramref name="Frame"/> began (the run's end when it is the frame count), at <paramref name="Second"/> s of game time.</summary>
public readonly record struct ReplayCheckpoint(int Frame, int Second, ulong Hash);

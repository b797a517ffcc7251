namespace Defuse.Engine.Replay;

/// <summary>A replay read from its file: the build that made it, the runtime's seed and the frames in their stored form.</summary>
public sealed record ReplayData(string Build, int Seed, byte[] Frames);

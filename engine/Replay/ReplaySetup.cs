namespace Defuse.Engine.Replay;

/// <summary>What a host needs for replays: this build's mark, a run to play back (or none), and where runs are kept (none: not kept).</summary>
public sealed record ReplaySetup(string Build, ReplayData? Playback, string? Folder);

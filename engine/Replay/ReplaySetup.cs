namespace Defuse.Engine.Replay;

/// <summary>
/// What a host needs for replays: this build's mark, a run to play back (or none), where runs are kept (none: not
/// kept), and the state that recording and playback check.
/// </summary>
public sealed record ReplaySetup(string Build, ReplayData? Playback, string? Folder, IReplayState? State = null);

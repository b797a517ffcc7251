namespace Defuse.Engine.Replay;

/// <summary>The running game's state as a replay checks it: a hash that is the same for the same state in any process, and a short account of it for people.</summary>
public interface IReplayState
{
    ulong Hash();

    /// <summary>One line without a full stop: what a person would look at first (kills, health, outcome, time).</summary>
    string Describe();
}

namespace Defuse.Bench;

/// <summary>How a run of the difficulty report ended.</summary>
public enum DifficultyOutcome
{
    Win,
    Loss,

    /// <summary>Neither won nor lost within the game time allowed: counted as a loss.</summary>
    Timeout,

    /// <summary>The run did not finish: its worker crashed or hung, or the run threw. <see cref="DifficultyResult.Error"/> says why.</summary>
    Error,
}

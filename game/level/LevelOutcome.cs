namespace Defuse.Game.Level;

/// <summary>
/// The one owner of a level's outcome. Whatever ends a level (the kill target, the player's death, the bomb, the
/// lock's countdown, the lock itself, a draw) asks here first, and only the first outcome is recorded: a later one
/// is refused and changes nothing. The gameplay screen shows what is recorded; nothing else decides or undoes it.
/// One lives with each scene of each running game, so a reloaded level starts undecided and two games alive at
/// once never see each other's.
/// </summary>
public sealed class LevelOutcome
{
    /// <summary>The level being played in the running game; a loose record when no game runs.</summary>
    public static LevelOutcome Current => SceneServices.Current?.Get<LevelOutcome>() ?? Detached;

    [ProcessState]
    private static LevelOutcome? _detached;

    private static LevelOutcome Detached => _detached ??= new LevelOutcome();

    public LevelResult Result { get; private set; }

    /// <summary>What lost the level; <see cref="FailCause.Unstated"/> unless it was lost.</summary>
    public FailCause Cause { get; private set; }

    public bool IsDecided => Result != LevelResult.Undecided;

    public bool IsWon => Result == LevelResult.Won;

    /// <summary>Lost or drawn: the level ended without a win.</summary>
    public bool IsLost => Result is LevelResult.Lost or LevelResult.Drawn;

    /// <summary>Records a win; false, and nothing changes, if the level was decided before.</summary>
    public bool Win() => Decide(LevelResult.Won, FailCause.Unstated);

    /// <summary>Records a loss to <paramref name="cause"/>; false, and nothing changes, if the level was decided before.</summary>
    public bool Lose(FailCause cause) => Decide(LevelResult.Lost, cause);

    /// <summary>Records a draw; false, and nothing changes, if the level was decided before.</summary>
    public bool Draw() => Decide(LevelResult.Drawn, FailCause.Unstated);

    private bool Decide(LevelResult result, FailCause cause)
    {
        if (IsDecided)
        {
            if (result != Result || cause != Cause)
                Log.Info($"level outcome: already {Describe(Result, Cause)}; {Describe(result, cause)} changes nothing");
            return false;
        }
        Result = result;
        Cause = cause;
        return true;
    }

    private static string Describe(LevelResult result, FailCause cause) => result switch
    {
        LevelResult.Won => "won",
        LevelResult.Drawn => "drawn",
        LevelResult.Lost => $"lost ({cause})",
        _ => "undecided",
    };
}

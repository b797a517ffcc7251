namespace Defuse.Game.Level;

/// <summary>How a level ended, as its <see cref="LevelOutcome"/> recorded it.</summary>
public enum LevelResult
{
    /// <summary>Still being played.</summary>
    Undecided,

    /// <summary>Won, or its win is under way (a mode-1 win waits a few seconds for its popup).</summary>
    Won,

    /// <summary>Lost; <see cref="LevelOutcome.Cause"/> says to what.</summary>
    Lost,

    /// <summary>Neither won nor lost.</summary>
    Drawn,
}

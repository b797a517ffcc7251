namespace Defuse.Game.Level;

/// <summary>What lost a level; the failure popup names it.</summary>
public enum FailCause
{
    /// <summary>A loss whose caller did not say why.</summary>
    Unstated,

    /// <summary>The player's health ran out.</summary>
    Death,

    /// <summary>The pattern lock was drawn in the wrong order and the bomb went off.</summary>
    WrongPattern,

    /// <summary>The lock's countdown ran out and the bomb went off.</summary>
    TimeOut,

    /// <summary>The briefcase was shot apart and the bomb went off.</summary>
    BombDestroyed,
}

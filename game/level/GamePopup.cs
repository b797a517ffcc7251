namespace Defuse.Game.Level;

/// <summary>
/// The popups of the gameplay screen, each with the place it has in the screen's <see cref="GamePlayScript.popups"/>.
/// The places are fixed, so a gap stays a gap: place 4 is not used by this screen and holds an empty stand-in.
/// </summary>
public enum GamePopup
{
    Pause = 0,
    Failed = 1,
    Complete = 2,

    /// <summary>The win of a mode's last level, which has no next level to offer.</summary>
    LastLevelComplete = 3,

    /// <summary>The offer to rate the game, every few wins.</summary>
    Rate = 5,
    Draw = 6,
}

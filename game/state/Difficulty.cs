namespace Defuse.Game.State;

/// <summary>How hard the soldiers and turrets fight, whatever the map: their aim, how quickly they react, and their damage.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

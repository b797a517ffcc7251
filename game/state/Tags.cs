using Defuse.Fps.Controller;

namespace Defuse.Game.State;

/// <summary>
/// The tags the game finds its objects by. The player's tag is the one the framework's player is built with, so
/// the two can never drift apart.
/// </summary>
public static class Tags
{
    public const string Player = PlayerBuilder.PlayerTag;

    /// <summary>Every part of a soldier that counts as the enemy: what the player's hits and the kill count look for.</summary>
    public const string Enemy = "Enemy";

    /// <summary>The briefcase bomb.</summary>
    public const string Bomb = "Bomb";
}

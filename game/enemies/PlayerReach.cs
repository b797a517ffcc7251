namespace Defuse.Game.Enemies;

/// <summary>Where the player stands against a soldier's range at one check.</summary>
internal enum PlayerReach
{
    /// <summary>No player to fight: none, destroyed or switched off.</summary>
    Gone,

    /// <summary>Farther than the range.</summary>
    Outside,

    /// <summary>Nearer than the range.</summary>
    Inside,

    /// <summary>Exactly at the range: neither in nor out, so nothing changes.</summary>
    OnEdge,
}

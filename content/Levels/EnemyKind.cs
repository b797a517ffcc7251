namespace Defuse.Content.Levels;

/// <summary>The enemies a map can place. Every kind but <see cref="Turret"/> is a soldier and counts toward the kill target.</summary>
public enum EnemyKind
{
    /// <summary>Walks its waypoints and hunts the player once in range.</summary>
    Patroller,

    /// <summary>Stands in place and fires when the player comes in range.</summary>
    Stand,

    /// <summary>Stands behind a mounted gun that aims on its own.</summary>
    MountedGun,

    /// <summary>Ducks behind cover, stands, aims and fires in a cycle.</summary>
    Cover,

    /// <summary>Rolls out the first time the player comes in range, then fires.</summary>
    Roller,

    /// <summary>A gun on a post or a wall; not a soldier, not counted.</summary>
    Turret,
}

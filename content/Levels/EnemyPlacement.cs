namespace Defuse.Content.Levels;

/// <summary>One enemy of a level's map: what kind it is, where it stands and, for a patroller, the round it walks.</summary>
/// <param name="Kind">The kind of soldier or gun.</param>
/// <param name="Position">The feet (or a turret's base), in the level's coordinates.</param>
/// <param name="Yaw">The facing at the start, in degrees about y; 0 looks along -z.</param>
/// <param name="Range">The engagement radius in metres; 0 takes the kind's default.</param>
/// <param name="PatrolPoints">The waypoints of a <see cref="EnemyKind.Patroller"/>, on walkable ground; empty for the others.</param>
public sealed record EnemyPlacement(EnemyKind Kind, Vector3 Position, float Yaw = 0f, float Range = 0f, Vector3[]? PatrolPoints = null)
{
    public Vector3[] Waypoints => PatrolPoints ?? [];

    public EnemyPlacement Mirrored() => this with
    {
        Position = Position with { X = -Position.X },
        Yaw = -Yaw,
        PatrolPoints = PatrolPoints is null ? null : Array.ConvertAll(PatrolPoints, p => p with { X = -p.X }),
    };
}

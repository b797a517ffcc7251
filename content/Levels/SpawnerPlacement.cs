namespace Defuse.Content.Levels;

/// <summary>
/// A wave of a level: a spawner that brings in <paramref name="Count"/> soldiers in all, one at a time, at its
/// spawn points, once the player has come within <paramref name="WakeRange"/> of <paramref name="Position"/>.
/// </summary>
/// <param name="Position">Where the spawner stands; its wake range is measured from here.</param>
/// <param name="SpawnPoints">The points the soldiers appear at, on walkable ground.</param>
/// <param name="Count">The soldiers this wave adds to the level, exactly.</param>
/// <param name="Kinds">The soldier kinds it picks from (soldier kinds only).</param>
/// <param name="WakeRange">0 spawns from the level's start.</param>
public sealed record SpawnerPlacement(Vector3 Position, Vector3[] SpawnPoints, int Count, EnemyKind[] Kinds, float WakeRange = 0f)
{
    public SpawnerPlacement Mirrored() => this with
    {
        Position = Position with { X = -Position.X },
        SpawnPoints = Array.ConvertAll(SpawnPoints, p => p with { X = -p.X }),
    };
}

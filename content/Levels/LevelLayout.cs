namespace Defuse.Content.Levels;

/// <summary>
/// One level's room as data: a floor of <see cref="Size"/> metres (x by z) centred on the origin, walls and a
/// ceiling <see cref="WallHeight"/> high, and the boxes inside. <see cref="RoomBuilder"/> turns it into geometry.
/// </summary>
public sealed record LevelLayout
{
    public required string Name { get; init; }

    public required Vector2 Size { get; init; }

    public float WallHeight { get; init; } = 5f;

    public required LevelPalette Palette { get; init; }

    /// <summary>The player's start on the floor.</summary>
    public required Vector3 Start { get; init; }

    /// <summary>The direction the player faces at the start, in degrees about y; 0 looks along -z.</summary>
    public float StartYaw { get; init; }

    /// <summary>The sun's angles (pitch, yaw); it shines along its forward.</summary>
    public Vector3 SunAngles { get; init; } = new(-55f, 30f, 0f);

    /// <summary>Partitions and low cover walls.</summary>
    public LevelBox[] Walls { get; init; } = [];

    public LevelBox[] Crates { get; init; } = [];

    public LevelBox[] Pillars { get; init; } = [];

    /// <summary>Oil drums, by the centre of their bottom.</summary>
    public Vector3[] Drums { get; init; } = [];

    /// <summary>The soldiers and guns placed at the start.</summary>
    public EnemyPlacement[] Enemies { get; init; } = [];

    /// <summary>The waves that bring in more soldiers during the level.</summary>
    public SpawnerPlacement[] Spawners { get; init; } = [];

    /// <summary>The soldiers the map holds in all, its waves included: the level's kill target.</summary>
    public int SoldierCount => Enemies.Count(e => e.Kind != EnemyKind.Turret) + Spawners.Sum(s => s.Count);

    public Vector2 HalfSize => Size * 0.5f;

    /// <summary>The same room reflected left to right, start and facing included.</summary>
    public LevelLayout Mirrored(string name) => this with
    {
        Name = name,
        Start = Start with { X = -Start.X },
        StartYaw = -StartYaw,
        SunAngles = SunAngles with { Y = -SunAngles.Y },
        Walls = Array.ConvertAll(Walls, b => b.Mirrored()),
        Crates = Array.ConvertAll(Crates, b => b.Mirrored()),
        Pillars = Array.ConvertAll(Pillars, b => b.Mirrored()),
        Drums = Array.ConvertAll(Drums, d => d with { X = -d.X }),
        Enemies = Array.ConvertAll(Enemies, e => e.Mirrored()),
        Spawners = Array.ConvertAll(Spawners, s => s.Mirrored()),
    };
}

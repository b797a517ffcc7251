namespace Defuse.Content.Levels;

/// <summary>
/// One level's map as data: a floor of <see cref="Size"/> metres (x by z) centred on the origin inside a shell
/// of walls <see cref="WallHeight"/> high (roofed or open to the sky), split into areas by walls with doorways
/// and windows, with raised decks reached by stairs and ramps, cover of several heights and the enemies.
/// <see cref="RoomBuilder"/> turns it into geometry.
/// </summary>
public sealed record LevelLayout
{
    public required string Name { get; init; }

    public required Vector2 Size { get; init; }

    public float WallHeight { get; init; } = 5f;

    /// <summary>False leaves the map open to the sky: no ceiling and no ceiling lamps.</summary>
    public bool Roofed { get; init; } = true;

    public required LevelPalette Palette { get; init; }

    /// <summary>The player's start on the floor.</summary>
    public required Vector3 Start { get; init; }

    /// <summary>The direction the player faces at the start, in degrees about y; 0 looks along -z.</summary>
    public float StartYaw { get; init; }

    /// <summary>The sun's angles (pitch, yaw); it shines along its forward.</summary>
    public Vector3 SunAngles { get; init; } = new(-55f, 30f, 0f);

    /// <summary>The parts of the map, each with a point on its ground; every one can be walked to from the start.</summary>
    public LevelArea[] Areas { get; init; } = [];

    /// <summary>Dividing walls (whole, or pieces around doorways and windows), railings and low cover walls.</summary>
    public LevelBox[] Walls { get; init; } = [];

    /// <summary>Raised floors, solid down to the ground: their tops are walked on.</summary>
    public LevelBox[] Decks { get; init; } = [];

    /// <summary>The steps of the stairs up to the decks.</summary>
    public LevelBox[] Steps { get; init; } = [];

    public LevelRamp[] Ramps { get; init; } = [];

    public LevelBox[] Crates { get; init; } = [];

    public LevelBox[] Pillars { get; init; } = [];

    /// <summary>Oil drums, by the centre of their bottom.</summary>
    public Vector3[] Drums { get; init; } = [];

    /// <summary>
    /// The health boxes, by the point of floor each floats over: along the ways from the start to the fights, so a
    /// hurt player passes them.
    /// </summary>
    public Vector3[] HealthPickups { get; init; } = [];

    /// <summary>How hard the map's enemies fight, as a multiple of each kind's defaults: below 1 forgiving, above 1 hard.</summary>
    public float Difficulty { get; init; } = 1f;

    /// <summary>The soldiers and guns placed at the start.</summary>
    public EnemyPlacement[] Enemies { get; init; } = [];

    /// <summary>The waves that bring in more soldiers during the level.</summary>
    public SpawnerPlacement[] Spawners { get; init; } = [];

    /// <summary>
    /// Where a mode-2 level's briefcase may lie, one chosen when the bomb is armed: each a point on walkable ground
    /// named after the area it is in, so the bomb's message can say where to look. Empty in mode 1.
    /// </summary>
    public LevelArea[] BombSpots { get; init; } = [];

    /// <summary>The soldiers the map holds in all, its waves included: the level's kill target.</summary>
    public int SoldierCount => Enemies.Count(e => e.Kind != EnemyKind.Turret) + Spawners.Sum(s => s.Count);

    public Vector2 HalfSize => Size * 0.5f;

    /// <summary>The same map reflected left to right, start and facing included.</summary>
    public LevelLayout Mirrored(string name) => this with
    {
        Name = name,
        Start = Start with { X = -Start.X },
        StartYaw = -StartYaw,
        SunAngles = SunAngles with { Y = -SunAngles.Y },
        Areas = Array.ConvertAll(Areas, a => a.Mirrored()),
        Walls = Array.ConvertAll(Walls, b => b.Mirrored()),
        Decks = Array.ConvertAll(Decks, b => b.Mirrored()),
        Steps = Array.ConvertAll(Steps, b => b.Mirrored()),
        Ramps = Array.ConvertAll(Ramps, r => r.Mirrored()),
        Crates = Array.ConvertAll(Crates, b => b.Mirrored()),
        Pillars = Array.ConvertAll(Pillars, b => b.Mirrored()),
        Drums = Array.ConvertAll(Drums, d => d with { X = -d.X }),
        HealthPickups = Array.ConvertAll(HealthPickups, p => p with { X = -p.X }),
        Enemies = Array.ConvertAll(Enemies, e => e.Mirrored()),
        Spawners = Array.ConvertAll(Spawners, s => s.Mirrored()),
        BombSpots = Array.ConvertAll(BombSpots, a => a.Mirrored()),
    };
}

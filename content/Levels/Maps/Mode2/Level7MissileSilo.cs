using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 7: a missile silo. From the control room, windows look onto the ring around the silo's shaft;
/// beyond the ring a wall splits the fuel bay, with its fuel deck up a flight of stairs, from the launch gantry
/// on the other side. The hardest guards, the most of them, and every approach covered twice.
/// </summary>
public static class Level7MissileSilo
{
    public static LevelLayout Layout => new()
    {
        Name = "MISSILE SILO",
        Difficulty = 1.24f,
        Size = new Vector2(36, 40),
        WallHeight = 6f,
        Start = new Vector3(0, 0, 17),
        SunAngles = new Vector3(-80f, 45f, 0f),
        Palette = new()
        {
            Floor = Hex("#2e3338"), FloorLines = Hex("#e04040"), Wall = Hex("#4a5058"), Ceiling = Hex("#1c1f24"),
            Trim = Hex("#a82828"), Crate = Hex("#59626c"), CrateBand = Hex("#e0c040"), Pillar = Hex("#7a838e"),
            Drum = Hex("#e0c040"), Lamp = Hex("#ffc8c8"), Deck = Hex("#33383f"),
            Ambient = new Color(0.3f, 0.32f, 0.4f), Fog = Hex("#12151b"), FogDensity = 0.017f, Sun = new Color(0.75f, 0.8f, 1f), SunIntensity = 0.8f,
        },
        Areas =
        [
            Area("Control room", 0, 15), Area("Silo ring", -8, 0), Area("Fuel bay", -5, -17),
            Area("Fuel deck", -14, -17.5f, 1.5f), Area("Launch gantry", 12, -17, 2f),
        ],
        Walls =
        [
            .. WallX(10, -18, 18, 6f, Door(-12, 2.6f), Window(-4, 3f, sill: 1.2f, head: 2.4f), Window(4, 3f, sill: 1.2f, head: 2.4f), Door(12, 2.6f)),
            .. WallX(-10, -18, 18, 6f, Door(-14, 2.6f), Door(0, 3f), Door(14, 2.6f)),
            .. WallZ(0, -20, -10, 6f, Door(-15, 2.4f)),
            Block(-6, -7, 3, 1.1f, 0.6f),
        ],
        Decks = [Deck(-18, -20, -10, -15, 1.5f), Deck(8, -20, 18, -14, 2f)],
        Steps = [.. Stairs(-7.6f, -17.5f, 90, 2.2f, 1.5f), .. Stairs(4.8f, -17, -90, 2.2f, 2f)],
        Pillars = [Pillar(0, 0, 6, 6)],
        Crates =
        [
            // Control room consoles and a cabinet.
            Block(-6, 13, 3, 1.1f, 1.2f), Block(6, 13, 3, 1.1f, 1.2f), Block(-14, 16, 2, 2.4f, 2), Crate(14, 17, 1),
            // Silo ring.
            Crate(-10, 4), Crate(10, -4, 1.4f, yaw: 30), Block(-12, -5, 2.4f, 2.4f, 2.4f), Block(12, 6, 1.2f, 3f, 4), Crate(6, 7, 1),
            // Fuel bay and below the gantry.
            Crate(-4, -14), Block(-14, -12, 2, 2.4f, 2), Crate(5, -12, 1), Block(14, -12, 2, 1.1f, 1),
        ],
        Drums = [new(-2, 0, -18.5f), new(-2.8f, 0, -17.8f), new(16, 0, 8), new(-16.5f, 0, 8)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-11.5f, 11), P(-7, -1.5f), P(-2, -13), P(-13.5f, -17.5f, 1.5f), P(1, -18)],
        Enemies =
        [
            // Control room: the two behind the consoles open fire only once the player comes forward from the start.
            Cover(-6, 11.5f, 180, 7),
            Cover(6, 11.5f, 180, 7),
            Stand(-15, 12, 160, 14),
            Roller(14, 12, 200, 14),
            // Silo ring.
            Patrol(12, 0, At(-6, 5.5f), At(6, 5.5f), At(6, -5.5f), At(-3.5f, -5.5f)),
            Stand(-15, 0, 90, 15),
            Cover(-10, 2.5f, 180, 15),
            Stand(15, -2, 270, 15),
            Roller(12, 3, 180, 15),
            Cover(-6, -8.2f, 180, 15),
            Stand(8, -8, 200, 15),
            Patrol(15, 0, At(-16.5f, 5.5f), At(-16.5f, -8)),
            // Fuel bay and its deck.
            Gunner(-14, -18.5f, 90, 18, y: 1.5f),
            Stand(-16.5f, -16, 120, 16, y: 1.5f),
            Cover(-4, -15.5f, 180, 15),
            Roller(-8, -12, 180, 15),
            // Launch gantry.
            Gunner(12, -18, 270, 20, y: 2f),
            Stand(16, -16, 250, 18, y: 2f),
            Patrol(18, 2f, At(9.5f, -15), At(16.5f, -19)),
            Stand(3, -14, 180, 15),
            Turret(-17, 19, 160, 14),
            Turret(17, 0, 270, 16),
        ],
        Spawners = [Wave(P(0, -15), 10, 3, [EnemyKind.Stand, EnemyKind.Cover, EnemyKind.Patroller], P(-6, -19), P(4, -11))],
        BombSpots =
        [
            Area("Fuel deck", -12, -19, 1.5f), Area("Launch gantry", 14, -15, 2f), Area("Silo ring", 0, -6), Area("Control room", 0, 18.5f),
        ],
    };
}

using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 4: a server vault under a bank. Past the airlock the server hall is three rows of racks across
/// the player's way, a clear lane down the middle; beyond it the cooling plant has a gallery up a long ramp on
/// one side and the generator deck up a short flight of stairs on the other. Few guards, long aisles.
/// </summary>
public static class Level4ServerVault
{
    public static LevelLayout Layout => new()
    {
        Name = "SERVER VAULT",
        Difficulty = 0.97f,
        Size = new Vector2(28, 32),
        WallHeight = 4f,
        Start = new Vector3(10, 0, 15),
        StartYaw = 39f,
        SunAngles = new Vector3(-75f, -30f, 0f),
        Palette = new()
        {
            Floor = Hex("#23272e"), FloorLines = Hex("#3fd07a"), Wall = Hex("#333a44"), Ceiling = Hex("#171a1f"),
            Trim = Hex("#1f8a50"), Crate = Hex("#2c3038"), CrateBand = Hex("#3fd07a"), Pillar = Hex("#4a525e"),
            Drum = Hex("#5a6470"), Lamp = Hex("#c8ffe0"), Deck = Hex("#2a2f37"),
            Ambient = new Color(0.28f, 0.33f, 0.38f), Fog = Hex("#0e1216"), FogDensity = 0.022f, Sun = new Color(0.7f, 0.85f, 1f), SunIntensity = 0.75f,
        },
        Areas =
        [
            Area("Airlock", 0, 12), Area("Server hall", 0, 2.5f), Area("Cooling plant", 0, -9.5f),
            Area("Cooling gallery", -9, -13.5f, 1.5f), Area("Generator deck", 10, -14, 1.2f),
        ],
        Walls =
        [
            .. WallX(9, -14, 14, 4f, Door(-10, 2.4f), Door(0, 2.6f), Door(10, 2.4f)),
            .. WallX(-7, -14, 14, 4f, Door(-4, 2.6f), Window(4, 3f), Door(11, 2.4f)),
        ],
        Decks = [Deck(-14, -16, -4, -11, 1.5f), Deck(6, -16, 14, -12, 1.2f)],
        Steps = Stairs(10, -10, 0, 2.2f, 1.2f),
        Ramps = [Ramp(1, -13.5f, 90, 5, 1.5f)],
        Crates =
        [
            // Airlock.
            Crate(-5, 12), Block(6, 12, 2, 1.1f, 1.2f), Crate(-11, 14, 1),
            // Server racks, across the hall.
            Block(-7, 5, 9, 2.4f, 1), Block(7, 5, 9, 2.4f, 1), Block(-7, 0, 9, 2.4f, 1), Block(7, 0, 9, 2.4f, 1),
            Block(-7, -4, 9, 2.4f, 1), Block(7, -4, 9, 2.4f, 1),
            // Cooling plant.
            Block(4, -9, 1.6f, 2.6f, 1.6f),
        ],
        Drums = [new(12, 0, 14), new(-12.5f, 0, -9)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(0, -2.5f), P(-8.5f, -13.5f, 1.5f)],
        Enemies =
        [
            // Airlock.
            Stand(-11, 10.5f, 160, 12),
            Cover(-5, 10.6f, 180, 12),
            // Server hall.
            Patrol(13, 0, At(-12.8f, 2.5f), At(-1, 2.5f)),
            Stand(12.8f, -2, 180, 13),
            Cover(7, -5.4f, 180, 13),
            Roller(-1.5f, 7, 180, 13),
            Patrol(13, 0, At(3, -2), At(12.5f, -2)),
            Stand(-12.8f, -5.5f, 150, 13),
            // Cooling plant, gallery and generator deck.
            Cover(4, -10.7f, 180, 13),
            Roller(8, -8.5f, 180, 13),
            Gunner(-9, -14.5f, 180, 16, y: 1.5f),
            Stand(-12.5f, -12, 140, 15, y: 1.5f),
            Stand(8, -14.5f, 190, 15, y: 1.2f),
            Patrol(14, 1.2f, At(7, -13), At(13, -13)),
            Stand(13, -15, 200, 15, y: 1.2f),
            Turret(-12.8f, 7, 90, 14),
        ],
        Spawners = [Wave(P(0, -10), 9, 2, [EnemyKind.Cover, EnemyKind.Stand], P(2.5f, -9), P(-2, -8.5f))],
        BombSpots =
        [
            Area("Cooling gallery", -12, -14.5f, 1.5f), Area("Generator deck", 10.5f, -15, 1.2f), Area("Server hall", 13, 7), Area("Airlock", -8, 15),
        ],
    };
}

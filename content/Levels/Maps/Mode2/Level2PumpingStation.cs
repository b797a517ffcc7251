using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 2: a pumping station. From the intake hall two doors lead into the pump room, where four pump
/// housings stand in a square; a steel gantry runs along the whole east side, up stairs from the pump room or
/// the filter beds, and a control booth overlooks the filter beds from a raised floor in the far corner.
/// </summary>
public static class Level2PumpingStation
{
    public static LevelLayout Layout => new()
    {
        Name = "PUMPING STATION",
        Difficulty = 0.82f,
        Size = new Vector2(26, 44),
        WallHeight = 6f,
        Start = new Vector3(-12, 0, 21),
        StartYaw = -25f,
        SunAngles = new Vector3(-60f, 70f, 0f),
        Palette = new()
        {
            Floor = Hex("#39464a"), FloorLines = Hex("#4fc3c9"), Wall = Hex("#4b6168"), Ceiling = Hex("#222c30"),
            Trim = Hex("#2f8a92"), Crate = Hex("#56606a"), CrateBand = Hex("#2a3036"), Pillar = Hex("#6a7d84"),
            Drum = Hex("#c7a53a"), Lamp = Hex("#a8f0ff"), Deck = Hex("#34403f"),
            Ambient = new Color(0.3f, 0.37f, 0.42f), Fog = Hex("#18222a"), FogDensity = 0.017f, Sun = new Color(0.75f, 0.9f, 1f), SunIntensity = 0.85f,
        },
        Areas =
        [
            Area("Intake hall", 0, 15), Area("Pump room", -2, -0.2f), Area("Gantry", 10.7f, -6, 2f),
            Area("Filter beds", -1, -15.5f), Area("Control booth", -10, -20, 1.5f),
        ],
        Walls =
        [
            .. WallX(8, -13, 13, 6f, Door(-8, 2.6f), Window(0, 3f, sill: 1.2f, head: 2.4f), Door(5, 2.6f)),
            .. WallX(-8, -13, 8.5f, 6f, Door(-5, 2.6f), Door(3, 2.6f)),
            Block(0, 11, 3, 1.1f, 0.6f),
            Block(-3, -13, 6, 1.1f, 0.6f),
        ],
        Decks = [Deck(8.5f, -20, 13, 4, 2f), Deck(-13, -22, -6, -17, 1.5f)],
        Steps = [.. Stairs(5.3f, 0, -90, 2.2f, 2f), .. Stairs(5.3f, -16, -90, 2.2f, 2f), .. Stairs(-9.5f, -14.6f, 0, 2.2f, 1.5f)],
        Pillars = [Pillar(-3.5f, 5.5f, 0.9f, 6), Pillar(3, -5, 0.9f, 6)],
        Crates =
        [
            // Intake hall.
            Crate(-6, 15), Crate(5, 13, 1.4f, yaw: 20), Block(-10, 19, 2, 2.4f, 4), Crate(9, 18),
            // Pump housings.
            Block(-7, 3, 2.4f, 3f, 2.4f), Block(-7, -3.5f, 2.4f, 3f, 2.4f), Block(0, 3, 2.4f, 3f, 2.4f),
            // Filter beds.
            Block(2, -19, 2.4f, 2.4f, 2.4f), Crate(-7, -11, 1),
        ],
        Drums = [new(11, 0, 20.5f), new(-12, 0, 10)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-1.5f, 0), P(9.5f, -14.5f, 2)],
        Enemies =
        [
            // Intake hall.
            Stand(-11, 11, 160, 9),
            Cover(-6, 13.5f, 180, 13),
            Roller(9, 10, 180, 13),
            Patrol(13, 0, At(11.5f, 16), At(11.5f, 10)),
            // Pump room.
            Cover(-7, -0.2f, 180, 14),
            Cover(0, 0.9f, 180, 14),
            Stand(-11, -6, 160, 14),
            Roller(1, -6, 180, 14),
            Patrol(14, 0, At(-11.5f, 6), At(-11.5f, -5)),
            Stand(6, 5, 200, 14),
            // The gantry.
            Gunner(11, -3, 180, 20, y: 2f),
            Stand(11.5f, 2.5f, 200, 18, y: 2f),
            Patrol(16, 2f, At(10.7f, -18), At(10.7f, -9)),
            // Filter beds and the control booth.
            Cover(-3, -14.2f, 180, 14),
            Stand(-11, -12, 150, 14),
            Roller(4.5f, -11.5f, 180, 14),
            Patrol(14, 0, At(-4, -16.5f), At(3.8f, -16.5f)),
            Stand(-11.5f, -20.5f, 170, 16, y: 1.5f),
            Gunner(-8, -20, 180, 16, y: 1.5f),
            Turret(-12.3f, 0, 90, 14),
            Turret(12.3f, -19.3f, 180, 18, y: 2f),
        ],
        Spawners = [Wave(P(0, -16), 10, 3, [EnemyKind.Patroller, EnemyKind.Cover, EnemyKind.Stand], P(-2, -18.5f), P(3.5f, -15))],
        BombSpots =
        [
            Area("Gantry", 10.7f, -14, 2f), Area("Control booth", -12, -19, 1.5f), Area("Pump room", -4, -6.2f), Area("Intake hall", 6, 20.5f),
        ],
    };
}

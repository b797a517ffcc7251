using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 1: a rail yard open to a grey sky. The platform by the start looks through a wall of doors and a
/// window onto the track bay, where two long wagons split the ground into three lanes; behind the next wall the
/// switch yard has a signal box up a flight of stairs and a coal bunker up a ramp. Short ranges and forgiving guards.
/// </summary>
public static class Level1RailYard
{
    public static LevelLayout Layout => new()
    {
        Name = "RAIL YARD",
        Difficulty = 0.75f,
        Size = new Vector2(30, 40),
        WallHeight = 5f,
        Roofed = false,
        Start = new Vector3(0, 0, 17.5f),
        SunAngles = new Vector3(-40f, 140f, 0f),
        Palette = new()
        {
            Floor = Hex("#4a4f55"), FloorLines = Hex("#d9b23c"), Wall = Hex("#5e6b78"), Ceiling = Hex("#2b3138"),
            Trim = Hex("#25303a"), Crate = Hex("#6b4a2e"), CrateBand = Hex("#3a2716"), Pillar = Hex("#8a939c"),
            Drum = Hex("#3d7a4a"), Lamp = Hex("#cfe3ff"), Deck = Hex("#3e464e"), Sky = Hex("#5a6a80"),
            Ambient = new Color(0.38f, 0.42f, 0.5f), Fog = Hex("#3a4452"), FogDensity = 0.01f, Sun = new Color(0.8f, 0.88f, 1f), SunIntensity = 0.9f,
        },
        Areas =
        [
            Area("Platform", 0, 15), Area("Track bay", 0, 1), Area("Switch yard", 3, -12),
            Area("Signal box", -11, -17, 2f), Area("Coal bunker", 11, -18, 1.2f),
        ],
        Walls =
        [
            .. WallX(10, -15, 15, 5f, Door(-10, 3f), Window(-2, 3f, sill: 1.1f, head: 2.4f), Door(6, 3f)),
            .. WallX(-8, -15, 15, 5f, Door(-3, 3f), Door(11, 3f)),
            Block(9, 15, 3, 1.1f, 0.6f),
            Block(-4, -11.5f, 3, 1.1f, 0.6f),
        ],
        Decks = [Deck(-15, -20, -7, -14, 2f), Deck(6, -20, 15, -15, 1.2f)],
        Steps = Stairs(-10, -10.8f, 0, 2.2f, 2f),
        Ramps = [Ramp(11, -10, 0, 5, 1.2f)],
        Pillars = [Pillar(-3, -1, 0.8f, 5), Pillar(3, 4, 0.8f, 5)],
        Crates =
        [
            // Platform.
            Crate(-5, 14), Crate(-11, 16.5f, 1), Block(4, 13, 2.4f, 2.4f, 2.4f),
            // Track bay: two wagons along the tracks.
            Block(-8, 1, 2.6f, 2.6f, 9), Block(8, 1, 2.6f, 2.6f, 9), Crate(-2, 4.5f), Crate(2.5f, -3, 1), Crate(12.8f, 6.5f, 1),
            // Switch yard.
            Block(2, -16, 2.4f, 2.4f, 2.4f), Crate(-3, -18, 1),
        ],
        Drums = [new(13, 0, 18), new(-13, 0, -3)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-0.5f, -0.5f), P(-5, -10), P(-9, -14.5f, 2)],
        Enemies =
        [
            // Platform: short ranges, so the player at the start is out of their reach until stepping forward.
            Stand(-12, 12, 160, 12),
            Cover(-5, 12.4f, 180, 6),
            Patrol(12, 0, At(12, 13), At(12, 11.5f), At(7, 11.5f)),
            // Track bay.
            Patrol(10, 0, At(-5, 7.5f), At(-5, -5)),
            Stand(-12.5f, -5, 150, 12),
            Cover(8, -4.4f, 180, 12),
            Roller(12.5f, 2, 180, 12),
            Stand(0, -6, 180, 12),
            Patrol(12, 0, At(11.5f, 8), At(11.5f, -5)),
            // Switch yard, the signal box and the coal bunker.
            Gunner(-11, -18.5f, 180, 16, y: 2f),
            Stand(-13.5f, -16, 160, 14, y: 2f),
            Cover(2, -18.2f, 180, 14),
            Roller(-5, -15, 180, 13),
            Patrol(14, 1.2f, At(7.5f, -18.5f), At(13.5f, -18.5f)),
            Stand(13, -11, 200, 13),
            Patrol(12, 0, At(-13.5f, -9.5f), At(-6, -9.5f)),
            Turret(6, -12, 180, 14),
        ],
        Spawners = [Wave(P(2, -13), 10, 3, [EnemyKind.Stand, EnemyKind.Cover, EnemyKind.Patroller], P(0, -18.5f), P(4, -10.5f))],
        BombSpots =
        [
            Area("Signal box", -12.5f, -18, 2f), Area("Coal bunker", 12, -18.5f, 1.2f), Area("Track bay", 0, 8), Area("Platform", -9, 18),
        ],
    };
}

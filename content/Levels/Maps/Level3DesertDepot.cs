using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 3: a desert depot under the open sky. A walled yard with a container stack and sandbags in the
/// middle, a roofless workshop on the far side with windows onto the yard, a loading dock up a ramp and a
/// watchtower up a flight of stairs whose gun sweeps the yard from end to end.
/// </summary>
public static class Level3DesertDepot
{
    public static LevelLayout Layout => new()
    {
        Name = "DESERT DEPOT",
        Difficulty = 0.85f,
        Size = new Vector2(40, 34),
        WallHeight = 4.5f,
        Roofed = false,
        Start = new Vector3(-18, 0, 15.5f),
        StartYaw = -62f,
        SunAngles = new Vector3(-40f, 60f, 0f),
        Palette = new()
        {
            Floor = Hex("#b89a6a"), FloorLines = Hex("#8a6c44"), Wall = Hex("#c98f4e"), Ceiling = Hex("#6d5335"),
            Trim = Hex("#7a4e26"), Crate = Hex("#a68a5b"), CrateBand = Hex("#5e4a2b"), Pillar = Hex("#d8c29a"),
            Drum = Hex("#3f7a3a"), Lamp = Hex("#fff1c4"), Deck = Hex("#8d6f48"),
            Ambient = new Color(0.5f, 0.44f, 0.36f), Fog = Hex("#6a5538"), FogDensity = 0.01f, Sky = Hex("#9cc2e0"),
            Sun = new Color(1f, 0.88f, 0.68f), SunIntensity = 1.15f,
        },
        Areas =
        [
            Area("Yard", 0, 6), Area("Workshop", -14, -7), Area("Loading dock", 14, -13, 1.2f), Area("Watchtower", 15.5f, 9.5f, 2.5f),
        ],
        Walls =
        [
            // The workshop's corner is the wall along x's: the one along z stops at its face.
            .. WallX(-3, -20, -8 + InnerWall / 2, 4.5f, Door(-14, 2.6f), Window(-10.5f, 2f)),
            .. WallZ(-8, -17, -3 - InnerWall / 2, 4.5f, Window(-13, 2.4f), Door(-7, 2.6f)),
            // The tower's parapet faces the yard.
            Block(12.15f, 10.5f, 0.3f, 1f, 5, y: 2.5f),
            Block(-4, 8, 4, 1f, 0.8f), Block(5, -6, 4, 1f, 0.8f), Block(-16, -10, 3, 1.1f, 0.8f),
        ],
        Decks = [Deck(12, -17, 20, -5, 1.2f), Deck(12, 8, 17, 13, 2.5f)],
        Steps = Stairs(14.5f, 4, 180, 2.2f, 2.5f),
        Ramps = [Ramp(7, -11, -90, 5, 1.2f)],
        Pillars = [Pillar(12.4f, 8.4f, 0.5f, 4.5f), Pillar(16.6f, 8.4f, 0.5f, 4.5f)],
        Crates =
        [
            Block(0, 0, 6, 2.6f, 2.6f), Block(0, 0, 2.6f, 2.4f, 2.6f, y: 2.6f),
            Crate(-3, -8), Crate(6, 6, 1.4f, yaw: 20), Crate(-12, 8), Crate(3, 11),
            Crate(-12, -8), Crate(15, -9, y: 1.2f), Crate(17, -13, y: 1.2f),
        ],
        Drums = [new(-18, 0, 5), new(-17.3f, 0, 5.6f), new(9, 0, 15), new(18.5f, 0, 0)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-14.5f, -4.5f), P(2, -12.5f), P(8.5f, -8.5f)],
        Enemies =
        [
            // Yard.
            Stand(-4, 6.8f, 135, 16),
            Cover(5, -7.2f, 150, 16),
            Roller(-3.5f, -9.6f, 150, 16),
            Patrol(16, 0, At(-6, 3), At(6, 3.5f), At(7, -3)),
            Stand(3, 13.5f, 160, 15),
            Cover(1.5f, -2.2f, 170, 16),
            Stand(-11, -1, 120, 15),
            Patrol(16, 0, At(-6, -14), At(6, -14)),
            // Workshop.
            Stand(-17, -6, 30, 14),
            Cover(-12, -9.4f, 0, 14),
            Roller(-16, -11.3f, 0, 14),
            Gunner(-14, -15.5f, 0, 18),
            Patrol(14, 0, At(-18.5f, -5), At(-10.5f, -5), At(-10.5f, -12.5f)),
            // Loading dock.
            Gunner(16, -7, 90, 20, y: 1.2f),
            Stand(18, -15, 60, 18, y: 1.2f),
            Cover(15, -10.4f, 90, 18, y: 1.2f),
            Patrol(16, 1.2f, At(13, -6), At(13, -16)),
            // Watchtower.
            Gunner(14, 11, 90, 24, y: 2.5f),
            Stand(15.8f, 12, 120, 20, y: 2.5f),
            Turret(19, 16, 225, 20),
            Turret(-9.5f, -16, 0, 16),
        ],
        Spawners = [Wave(P(16, 3), 12, 2, [EnemyKind.Patroller, EnemyKind.Roller], P(17, 2), P(17, -2))],
    };
}

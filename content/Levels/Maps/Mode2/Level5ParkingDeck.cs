using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 5: a multi-storey car park at night. The entry lane leads past a window onto the lower level
/// of parked cars and the stairwell corner; half the floor is the upper level, a broad deck up a long ramp
/// from the lower level or a flight of stairs by the pay booth. Cars give waist-high cover everywhere, and the
/// upper level looks down on most of the floor.
/// </summary>
public static class Level5ParkingDeck
{
    public static LevelLayout Layout => new()
    {
        Name = "PARKING DECK",
        Difficulty = 1.05f,
        Size = new Vector2(36, 36),
        WallHeight = 4.2f,
        Start = new Vector3(-16, 0, 16.5f),
        StartYaw = -26f,
        SunAngles = new Vector3(-65f, 120f, 0f),
        Palette = new()
        {
            Floor = Hex("#3a3d44"), FloorLines = Hex("#f0f0f0"), Wall = Hex("#55606e"), Ceiling = Hex("#2c3038"),
            Trim = Hex("#d6c23a"), Crate = Hex("#7d2f3a"), CrateBand = Hex("#2a2c33"), Pillar = Hex("#8c96a3"),
            Drum = Hex("#d6c23a"), Lamp = Hex("#fff4d6"), Deck = Hex("#41464f"),
            Ambient = new Color(0.3f, 0.33f, 0.42f), Fog = Hex("#141820"), FogDensity = 0.018f, Sun = new Color(0.65f, 0.75f, 1f), SunIntensity = 0.7f,
        },
        Areas =
        [
            Area("Entry lane", -12, 12), Area("Lower level", -6, -4), Area("Stairwell", -13, -16.5f),
            Area("Upper level", 11, -8, 2f), Area("Pay booth", 10, 14),
        ],
        Walls =
        [
            .. WallX(6, -18, 0, 4.2f, Door(-8, 3f), Window(-3, 2.5f)),
            .. WallZ(0, 6, 18, 4.2f, Door(12, 2.4f)),
            Block(-12, 9, 4, 1f, 0.5f),
            Block(8, 10, 0.5f, 1f, 4),
        ],
        Decks = [Deck(4, -18, 18, 0, 2f)],
        Steps = Stairs(13, 3.2f, 0, 2.2f, 2f),
        Ramps = [Ramp(-3, -9, -90, 7, 2f, width: 3f)],
        Pillars = [Pillar(-6, -12, 1, 4.2f), Pillar(-12, -4, 1, 4.2f), Pillar(10, -10, 1, 4.2f)],
        Crates =
        [
            // Parked cars on the lower level.
            Block(-10, 0, 4.2f, 1.4f, 2), Block(-4, 2, 2, 1.4f, 4.2f), Block(-14, -10, 4.2f, 1.4f, 2),
            // And on the upper level.
            Block(8, -4, 2, 1.4f, 4.2f, y: 2f), Block(14, -12, 4.2f, 1.4f, 2, y: 2f), Block(8, -15, 2, 1.4f, 4.2f, y: 2f),
            // The stairwell's block and the pay booth's kiosk.
            Block(-16, -16, 2.4f, 2.4f, 2.4f), Block(14, 14, 2, 2.5f, 3),
        ],
        Drums = [new(-16.5f, 0, 4), new(16.5f, 0, 4)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-6.5f, 2.5f), P(-11.5f, -14), P(-2, -6.5f), P(11.5f, -3, 2)],
        Enemies =
        [
            // Entry lane.
            Stand(-6, 13, 200, 9),
            Cover(-12, 8, 180, 8),
            Roller(-2, 9, 180, 12),
            // Pay booth.
            Stand(15.5f, 9, 220, 12),
            Cover(9.1f, 10, 270, 12),
            Patrol(12, 0, At(3, 16.5f), At(11, 16.5f)),
            // Lower level.
            Cover(-10, -1.9f, 180, 14),
            Stand(-15.5f, -6, 160, 14),
            Patrol(14, 0, At(-7, -1.5f), At(-7, -14)),
            Roller(-14, -12, 180, 14),
            Stand(-1, -15, 170, 14),
            Patrol(14, 0, At(-12, -16.5f), At(-2.5f, -16.5f)),
            // Upper level.
            Gunner(12, -6, 135, 20, y: 2f),
            Stand(16, -3, 180, 18, y: 2f),
            Cover(8, -7, 180, 16, y: 2f),
            Stand(16, -16, 170, 18, y: 2f),
            Patrol(16, 2f, At(5.8f, -13), At(11.5f, -16.5f)),
            Roller(5.5f, -2, 180, 16, y: 2f),
            Stand(10, -1, 180, 16, y: 2f),
            Turret(-17, 3, 90, 14),
            Turret(17, -9, 270, 18, y: 2f),
        ],
        Spawners = [Wave(P(10, -10, 2f), 10, 3, [EnemyKind.Patroller, EnemyKind.Stand, EnemyKind.Cover], P(12, -8, 2f), P(6, -11, 2f))],
        BombSpots =
        [
            Area("Upper level", 15, -8, 2f), Area("Stairwell", -13, -16.5f), Area("Pay booth", 16.5f, 16.5f), Area("Lower level", -6, -8),
        ],
    };
}

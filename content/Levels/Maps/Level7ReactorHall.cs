using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 7: the reactor hall. From the control room's windows the player looks into a tall hall around the
/// reactor core, with catwalks along both sides (stairs to one, a long ramp to the other) whose gunners cover
/// the floor; behind the far wall the turbine room ends in a raised gantry. Long ranges, crossing fire.
/// </summary>
public static class Level7ReactorHall
{
    public static LevelLayout Layout => new()
    {
        Name = "REACTOR HALL",
        Difficulty = 1.1f,
        Size = new Vector2(40, 44),
        WallHeight = 7f,
        Start = new Vector3(-1, 0, 20.5f),
        StartYaw = -5f,
        SunAngles = new Vector3(-50f, -35f, 0f),
        Palette = new()
        {
            Floor = Hex("#3a3236"), FloorLines = Hex("#ff4060"), Wall = Hex("#5c2a32"), Ceiling = Hex("#231a1d"),
            Trim = Hex("#9aa3ad"), Crate = Hex("#6e747c"), CrateBand = Hex("#2c3036"), Pillar = Hex("#8a9099"),
            Drum = Hex("#e0b020"), Lamp = Hex("#ff7a9a"), Deck = Hex("#4a4e55"),
            Ambient = new Color(0.4f, 0.32f, 0.35f), Fog = Hex("#1a1013"), FogDensity = 0.014f, Sun = new Color(1f, 0.85f, 0.9f),
        },
        Areas =
        [
            Area("Control room", 0, 16), Area("Reactor floor", 0, 8), Area("West catwalk", -17.5f, 2, 2.5f), Area("East catwalk", 18, -4, 2.5f),
            Area("Turbine room", 0, -13), Area("Gantry", 0, -20.5f, 1.5f),
        ],
        Walls =
        [
            .. WallX(12, -20, 20, 7f, Door(-10, 3f), Window(-3, 3f, sill: 1.1f, head: 2.4f), Window(3, 3f, sill: 1.1f, head: 2.4f), Door(10, 3f)),
            .. WallX(-10, -20, 20, 7f, Door(-12, 3f), Window(-5, 4f, sill: 1.2f, head: 2.6f), Window(5, 4f, sill: 1.2f, head: 2.6f), Door(12, 3f)),
            // Catwalk railings, open where the stairs and the ramp arrive.
            Block(-15.15f, -1.55f, 0.3f, 1f, 12.9f, y: 2.5f), Block(-15.15f, 8.55f, 0.3f, 1f, 2.9f, y: 2.5f),
            Block(15.15f, -6.65f, 0.3f, 1f, 2.7f, y: 2.5f), Block(15.15f, 3.65f, 0.3f, 1f, 12.7f, y: 2.5f),
            Block(-8, 8, 3, 1.1f, 0.8f), Block(8, 8, 3, 1.1f, 0.8f),
            Block(-5, 16, 3, 1.1f, 1), Block(5, 16, 3, 1.1f, 1),
        ],
        Decks = [Deck(-20, -8, -15, 10, 2.5f), Deck(15, -8, 20, 10, 2.5f), Deck(-4, -22, 4, -19, 1.5f)],
        Steps = [.. Stairs(-11, 6, 90, 2.2f, 2.5f), .. Stairs(0, -16.6f, 0, 2.4f, 1.5f)],
        Ramps = [Ramp(8, -4, -90, 7, 2.5f)],
        Pillars = [Block(0, 1, 6, 7, 6), Pillar(-11, 10, 1, 7), Pillar(11, 10, 1, 7)],
        Crates =
        [
            Crate(-9, -1), Crate(9, 3), Block(-6, -7, 1.2f, 2.6f, 1.2f), Block(6, -7, 1.2f, 2.6f, 1.2f),
            // Turbines.
            Block(-8, -16, 4, 3, 8), Block(8, -16, 4, 3, 8),
        ],
        Drums = [new(-18.5f, 0, 20.8f), new(-17.8f, 0, 21.2f), new(12.5f, 0, -21.2f)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-2.5f, 9), P(-16.5f, 4.5f, 2.5f), P(-5.5f, -0.5f), P(15.5f, -4, 2.5f), P(11.5f, -9.5f)],
        Enemies =
        [
            // Control room.
            Patrol(13, 0, At(-15, 14), At(-15, 20)),
            Stand(15, 14, 200, 16),
            // Reactor floor and catwalks.
            Gunner(-17.5f, -2, 270, 26, y: 2.5f),
            Stand(-18, 8.5f, 120, 24, y: 2.5f),
            Gunner(18.5f, 4, 90, 26, y: 2.5f),
            Patrol(20, 2.5f, At(16.5f, -7), At(16.5f, 9)),
            Cover(-8, 6.7f, 180, 22),
            Cover(8, 6.7f, 180, 22),
            Roller(-9, -2.4f, 180, 22),
            Roller(9, 1.6f, 180, 20),
            Stand(-6, -8.4f, 180, 22),
            Stand(6, -8.4f, 180, 22),
            Patrol(20, 0, At(-12, 0), At(0, -6), At(12, 0)),
            // Turbine room and gantry.
            Gunner(0, -20.5f, 180, 24, y: 1.5f),
            Stand(-2.5f, -20.5f, 180, 22, y: 1.5f),
            Cover(3, -20.6f, 180, 22, y: 1.5f),
            Stand(-17, -12, 150, 22),
            Roller(-5, -13, 180, 22),
            Patrol(20, 0, At(-13, -20.5f), At(-13, -12)),
            Cover(15, -13, 180, 22),
            Turret(-19, -9, 45, 22),
            Turret(19, -9, -45, 22),
            Turret(0, -12, 180, 24),
        ],
        Spawners = [Wave(P(14, -16), 12, 3, [EnemyKind.Patroller, EnemyKind.Roller, EnemyKind.Cover], P(15, -19), P(17, -14))],
    };
}

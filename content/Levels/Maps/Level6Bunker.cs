using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 6: a bunker of small rooms. From the entrance the player fights through the barracks or straight
/// into the trench hall, whose firing step and sandbags face every doorway; beyond lie the armory between
/// its racks and the command room with a dais up steps and a ramp. Tight corners and crossing fire.
/// </summary>
public static class Level6Bunker
{
    public static LevelLayout Layout => new()
    {
        Name = "BUNKER",
        Difficulty = 1.0f,
        Size = new Vector2(34, 34),
        WallHeight = 4f,
        Start = new Vector3(-15, 0, 14),
        StartYaw = -38f,
        SunAngles = new Vector3(-60f, 45f, 0f),
        Palette = new()
        {
            Floor = Hex("#4c5442"), FloorLines = Hex("#2e3427"), Wall = Hex("#68705a"), Ceiling = Hex("#353b2d"),
            Trim = Hex("#2e3427"), Crate = Hex("#3f4d2a"), CrateBand = Hex("#a89a52"), Pillar = Hex("#7c846c"),
            Drum = Hex("#8a2a1e"), Lamp = Hex("#e8f0a0"), Deck = Hex("#5a6150"),
            Ambient = new Color(0.36f, 0.38f, 0.32f), Fog = Hex("#1c2018"), FogDensity = 0.018f, Sun = new Color(0.95f, 0.95f, 0.8f), SunIntensity = 0.85f,
        },
        Areas =
        [
            Area("Entrance", -8, 15), Area("Barracks", 7, 12), Area("Trench hall", 0, -3.5f), Area("Firing step", -10, -4.8f, 0.75f),
            Area("Armory", -9, -8), Area("Command room", 5, -13), Area("Dais", 10, -14, 0.5f),
        ],
        Walls =
        [
            .. WallX(4, -17, 17, 4f, Door(-8, 2.4f), Window(0, 3f, sill: 1f, head: 2.2f), Door(8, 2.4f)),
            .. WallZ(0, 4, 17, 4f, Door(10, 2.4f), Window(14, 2.4f, sill: 1f, head: 2.2f)),
            .. WallX(-6, -17, 17, 4f, Door(-4, 2.4f), Door(12, 2.4f)),
            .. WallZ(0, -17, -6, 4f, Door(-11, 2.4f)),
            // Sandbags along the firing step and across the rooms.
            Block(-12.5f, -3.65f, 9, 1f, 0.3f, y: 0.75f),
            Block(-5, 8, 3, 1f, 0.8f), Block(-2, -1, 3, 1f, 0.8f), Block(6, 1, 3, 1f, 0.8f),
        ],
        Decks = [Deck(-17, -6, -8, -3.5f, 0.75f), Deck(8, -17, 17, -13, 0.5f)],
        Steps = [.. Stairs(-6.8f, -4.75f, 90, 2.2f, 0.75f), .. Stairs(12.5f, -12.2f, 0, 2.2f, 0.5f)],
        Ramps = [Ramp(5.6f, -15, -90, 2.4f, 0.5f, width: 2.2f)],
        Pillars = [Pillar(4, -2, 1, 4), Pillar(12, -1, 1, 4)],
        Crates =
        [
            Crate(-9, 12), Block(-14, 7.5f, 1.2f, 2.4f, 1.2f),
            // Bunks in the barracks.
            Block(5, 9, 1, 1.2f, 3), Block(9, 9, 1, 1.2f, 3), Block(13, 9, 1, 1.2f, 3), Block(5, 14.5f, 1, 1.2f, 3), Block(9, 14.5f, 1, 1.2f, 3),
            Block(13.5f, 14.5f, 2.4f, 2.4f, 1.2f),
            // Armory racks.
            Block(-12, -12, 1.2f, 2.4f, 4), Block(-6, -12, 1.2f, 2.4f, 4), Crate(-15.5f, -12, 1), Crate(-2.5f, -14),
            Crate(3, -9), Crate(15, -8.5f, 1),
        ],
        Drums = [new(-16, 0, 16), new(-15.4f, 0, 16.5f), new(16, 0, -11.5f)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-1.5f, 11), P(7, 7), P(0, -3.5f), P(-6, -5), P(-2.5f, -10)],
        Enemies =
        [
            // Entrance: short ranges, so the player meets them one at a time rather than all from the start.
            Stand(-5, 6.7f, 150, 10),
            Patrol(10, 0, At(-2.5f, 15), At(-2.5f, 6)),
            Stand(-15.5f, 5.5f, 150, 8),
            // Barracks.
            Stand(7, 12, 220, 16),
            Cover(11, 9, 270, 16),
            Roller(15.5f, 6, 200, 16),
            Patrol(16, 0, At(2, 6), At(2, 16), At(7, 16.2f)),
            Gunner(15.8f, 15.9f, 90, 18),
            // Trench hall.
            Gunner(-12, -4.9f, 180, 22, y: 0.75f),
            Stand(-15.5f, -4.9f, 170, 20, y: 0.75f),
            Cover(-2, -2.2f, 180, 18),
            Cover(6, -0.2f, 180, 18),
            Roller(10, 2.5f, 180, 18),
            Patrol(14, 0, At(-6, 2), At(15, 2)),
            Stand(15.5f, -4.5f, 200, 18),
            // Armory.
            Cover(-9, -12, 90, 18),
            Stand(-15, -9, 135, 18),
            Roller(-3, -9, 180, 18),
            Patrol(16, 0, At(-14.5f, -16.2f), At(-3.5f, -16.2f)),
            // Command room.
            Gunner(12, -15.5f, 180, 22, y: 0.5f),
            Stand(15.5f, -14.5f, 200, 20, y: 0.5f),
            Cover(3, -10.4f, 180, 18),
            Turret(16, 3, 225, 18),
            Turret(-1.2f, -16, 45, 18),
            Turret(1.2f, 16, 135, 16),
        ],
        Spawners = [Wave(P(8, -10), 9, 2, [EnemyKind.Patroller, EnemyKind.Stand], P(6, -8), P(10, -11))],
    };
}

using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 4: a cold storage plant. A loading corridor with a wide window looks down the clear lane between
/// the freezer racks; behind them the blast freezer has a rack deck up a flight of stairs. Fewer guards than
/// the depot, but tight aisles and cold light.
/// </summary>
public static class Level4ColdStorage
{
    public static LevelLayout Layout => new()
    {
        Name = "COLD STORAGE",
        Difficulty = 1.0f,
        Size = new Vector2(30, 36),
        WallHeight = 4.5f,
        Start = new Vector3(3.5f, 0, 17),
        StartYaw = 10f,
        SunAngles = new Vector3(-70f, 10f, 0f),
        Palette = new()
        {
            Floor = Hex("#c9d3db"), FloorLines = Hex("#7fa6c2"), Wall = Hex("#dfe7ee"), Ceiling = Hex("#9fb0bd"),
            Trim = Hex("#5b86a8"), Crate = Hex("#8fb6d1"), CrateBand = Hex("#4d7896"), Pillar = Hex("#a9b8c4"),
            Drum = Hex("#e0e6eb"), Lamp = Hex("#b8f4ff"), Deck = Hex("#8497a6"),
            Ambient = new Color(0.5f, 0.55f, 0.62f), Fog = Hex("#b9c8d4"), FogDensity = 0.02f, Sun = new Color(0.85f, 0.92f, 1f), SunIntensity = 0.9f,
        },
        Areas =
        [
            Area("Loading corridor", 0, 13), Area("Freezer aisles", 0, -2), Area("Blast freezer", -6, -13), Area("Rack deck", 8, -15.5f, 1.5f),
        ],
        Walls =
        [
            .. WallX(10, -15, 15, 4.5f, Door(-9, 2.6f), Window(0, 4f, sill: 1.2f, head: 2.4f), Door(9, 2.6f)),
            .. WallX(-6, -15, 15, 4.5f, Door(-12, 2.6f), Door(0, 3f), Window(8, 3f)),
            Block(10, -13.15f, 10, 1f, 0.3f, y: 1.5f),
            Block(2, -9, 3, 1.1f, 0.6f), Block(11, 14, 2, 1.1f, 2),
        ],
        Decks = [Deck(5, -18, 15, -13, 1.5f)],
        Steps = Stairs(2.6f, -15.5f, -90, 2.2f, 1.5f),
        Pillars = [Pillar(-14.4f, 10.9f, 0.7f, 4.5f), Pillar(14.4f, 10.9f, 0.7f, 4.5f)],
        Crates =
        [
            Crate(-5, 13), Crate(5, 12.5f, 1, yaw: 20),
            // Freezer racks, with a clear lane down the middle.
            Block(-10, 2, 1.2f, 3f, 10), Block(-5, 2, 1.2f, 3f, 10), Block(5, 2, 1.2f, 3f, 10), Block(10, 2, 1.2f, 3f, 10),
            Crate(0, 2), Crate(-12.5f, -1, 1), Crate(7.5f, 5, 1),
            // Blast freezer.
            Crate(-8, -10), Crate(-8, -10, 1, yaw: 15, y: 1.2f), Block(-3, -14, 2.4f, 2.4f, 2.4f), Crate(-11, -15, 1.4f),
        ],
        Drums = [new(13, 0, 16.5f), new(13.5f, 0, -11)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(4.5f, 8), P(-0.5f, -4), P(-3.5f, -12)],
        Enemies =
        [
            Stand(-12, 12, 150, 12),
            // Freezer aisles.
            Patrol(13, 0, At(-7.5f, 8), At(-7.5f, -4.5f)),
            Cover(0, 0.6f, 180, 14),
            Roller(2.5f, -3, 180, 14),
            Stand(12.8f, -4, 180, 13),
            Cover(7.5f, 3.8f, 180, 13),
            Patrol(13, 0, At(-12.8f, 8), At(-12.8f, -4.5f)),
            // Blast freezer and its rack deck.
            Gunner(10, -16, 180, 18, y: 1.5f),
            Stand(13.5f, -16.5f, 200, 16, y: 1.5f),
            Patrol(14, 1.5f, At(6.5f, -16.8f), At(12, -14.4f)),
            Cover(-3, -15.9f, 180, 14),
            Roller(-8, -11.4f, 180, 14),
            Stand(-13, -8, 150, 13),
            Patrol(13, 0, At(-12.8f, -16.9f), At(-6, -16.9f)),
            Stand(3, -11, 180, 14),
            Turret(13, 8.5f, 200, 14),
        ],
        Spawners = [Wave(P(0, -14), 10, 2, [EnemyKind.Cover, EnemyKind.Stand], P(-1, -17), P(1.5f, -16.5f))],
    };
}

using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 1: a dockside warehouse in three halls. The loading bay by the start gives cover and few gunmen;
/// the storage aisles between tall racks come next; the dispatch floor at the back has a mezzanine up a
/// flight of stairs and a loading dock up a ramp. Short ranges, and the back hall's wave waits until the
/// player walks in.
/// </summary>
public static class Level1Warehouse
{
    public static LevelLayout Layout => new()
    {
        Name = "DOCKSIDE WAREHOUSE",
        Difficulty = 0.75f,
        Size = new Vector2(28, 42),
        WallHeight = 5.5f,
        Start = new Vector3(-2.5f, 0, 20),
        StartYaw = -7f,
        Palette = new()
        {
            Floor = Hex("#5b5e62"), FloorLines = Hex("#c8a43c"), Wall = Hex("#6f8287"), Ceiling = Hex("#3b4245"),
            Trim = Hex("#2f3a3e"), Crate = Hex("#8a5d34"), CrateBand = Hex("#4e3219"), Pillar = Hex("#9aa3a6"),
            Drum = Hex("#2f6db0"), Lamp = Hex("#ffd9a0"), Deck = Hex("#4d5558"),
            Ambient = new Color(0.42f, 0.42f, 0.44f), Fog = Hex("#30373b"), Sun = new Color(1f, 0.93f, 0.82f),
        },
        Areas =
        [
            Area("Loading bay", 0, 17), Area("Storage aisles", 0, 0), Area("Dispatch floor", 0, -17),
            Area("Mezzanine", -9, -19, 1.5f), Area("Loading dock", 10, -19, 1.2f),
        ],
        Walls =
        [
            .. WallX(7, -14, 14, 5.5f, Door(-8, 3f), Window(0, 3f, sill: 1.1f, head: 2.4f), Door(8, 3f)),
            .. WallX(-7, -14, 14, 5.5f, Door(-3, 3f), Window(3, 2.4f), Door(9, 2.6f)),
            // The mezzanine's railing, open where the stairs arrive.
            Block(-10, -16.65f, 8, 1f, 0.3f, y: 1.5f),
            Block(-9, -10.5f, 4, 1.1f, 0.6f),
            Block(-8, 11, 3, 1.1f, 1.2f),
        ],
        Decks = [Deck(-14, -21, -3, -16.5f, 1.5f), Deck(5, -21, 14, -17, 1.2f)],
        Steps = Stairs(-5, -14.1f, 0, 2.2f, 1.5f),
        Ramps = [Ramp(9.5f, -12, 0, 5, 1.2f)],
        Pillars = [Pillar(-7, 0, 0.8f, 5.5f), Pillar(7, 0, 0.8f, 5.5f), Pillar(5, -10, 0.8f, 5.5f), Pillar(-6, 14, 0.8f, 5.5f)],
        Crates =
        [
            // Loading bay: cover near the start.
            Crate(-3, 15), Crate(3.5f, 13, 1.4f, yaw: 15), Block(8, 10, 2.4f, 2.4f, 2.4f), Crate(10.5f, 16), Crate(10.5f, 16, 1f, yaw: 20, y: 1.2f),
            // Storage aisles: racks with a clear lane down the middle.
            Block(-9.5f, 0, 1.2f, 3.2f, 8), Block(-4, 0, 1.2f, 3.2f, 8), Block(4, 0, 1.2f, 3.2f, 8), Block(9.5f, 0, 1.2f, 3.2f, 8),
            Crate(-5.3f, 2, 1), Crate(6.8f, -2, 1), Crate(0, -3), Crate(12, 3),
            // Dispatch floor.
            Block(0, -12, 2.4f, 2.4f, 2.4f), Crate(-1.5f, -10), Crate(3, -15, 1),
        ],
        Drums = [new(-11, 0, 18), new(-11.7f, 0, 17.4f), new(12.8f, 0, 5.5f), new(-1, 0, -12)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-2, 3), P(-0.5f, -16), P(-7, -15.5f)],
        Enemies =
        [
            // Loading bay.
            Stand(-8, 9.3f, 180, 12),
            Cover(8, 8.1f, 180, 12),
            Patrol(12, 0, At(11.5f, 12), At(11.5f, 8.5f), At(4, 8.5f)),
            // Storage aisles.
            Patrol(12, 0, At(-7.5f, 5), At(-7.5f, -5)),
            Stand(6.8f, -5, 180, 12),
            Roller(11.8f, 1, 180, 12),
            Cover(1.2f, -4.5f, 180, 13),
            Stand(-12, -5, 150, 12),
            Patrol(12, 0, At(7, 5.5f), At(7, -5.5f), At(11.8f, -5.5f)),
            // Dispatch floor, mezzanine and dock.
            Gunner(-9, -18.8f, 180, 16, y: 1.5f),
            Stand(-12, -19, 170, 14, y: 1.5f),
            Cover(0, -14.2f, 180, 14),
            Roller(-3.2f, -10, 180, 13),
            Patrol(14, 1.2f, At(6.5f, -19), At(12.5f, -19)),
            Stand(12.3f, -9, 200, 13),
            Patrol(13, 0, At(-12, -8.5f), At(-6.5f, -13)),
            Turret(3.5f, -20.2f, 160, 16),
        ],
        Spawners = [Wave(P(0, -18), 10, 3, [EnemyKind.Stand, EnemyKind.Cover, EnemyKind.Patroller], P(-1, -19.5f), P(1.5f, -18))],
    };
}

using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 3: the harbour master's offices, a floor of rooms in three columns. The player starts in the
/// reception, works up through the records room or across into the open office with its rows of desks and the
/// balcony at its far end, and over to the server corner and the boardroom on the east side. Doors are few,
/// so each room is taken one at a time.
/// </summary>
public static class Level3HarbourOffices
{
    public static LevelLayout Layout => new()
    {
        Name = "HARBOUR OFFICES",
        Difficulty = 0.9f,
        Size = new Vector2(34, 34),
        WallHeight = 4.5f,
        Start = new Vector3(-5, 0, 15.5f),
        StartYaw = 43f,
        SunAngles = new Vector3(-50f, -60f, 0f),
        Palette = new()
        {
            Floor = Hex("#5a5f6b"), FloorLines = Hex("#8fa7d6"), Wall = Hex("#a3acbb"), Ceiling = Hex("#6f7685"),
            Trim = Hex("#3c4660"), Crate = Hex("#7a6a58"), CrateBand = Hex("#4a3e31"), Pillar = Hex("#b6bcc8"),
            Drum = Hex("#9c3b3b"), Lamp = Hex("#e8f0ff"), Deck = Hex("#4c5361"),
            Ambient = new Color(0.44f, 0.47f, 0.55f), Fog = Hex("#3d4350"), FogDensity = 0.014f, Sun = new Color(0.82f, 0.88f, 1f), SunIntensity = 0.85f,
        },
        Areas =
        [
            Area("Reception", -12, 8), Area("Records room", -12, -10), Area("Open office", 0, 0), Area("Balcony", 0, -14.5f, 1.5f),
            Area("Server corner", 12, 8), Area("Boardroom", 12, -10),
        ],
        Walls =
        [
            .. WallZ(-6, -17, 17, 4.5f, Door(-12, 2.4f), Door(-2, 2.4f), Window(4, 2.4f), Door(10, 2.4f)),
            .. WallZ(6, -17, 17, 4.5f, Door(-8, 2.4f), Window(0, 3f), Door(12, 2.4f)),
            .. WallX(0, -17, -6, 4.5f, Door(-11.5f, 2.4f)),
            .. WallX(-4, 6, 17, 4.5f, Door(11.5f, 2.4f)),
        ],
        Decks = [Deck(-5.85f, -17, 5.85f, -12, 1.5f)],
        Steps = Stairs(0, -9.6f, 0, 2.2f, 1.5f),
        Pillars = [Pillar(0, 8, 0.8f, 4.5f)],
        Crates =
        [
            // Desks, low enough to shoot over; filing cabinets a head high.
            Block(-12, 12, 2.4f, 1f, 1.2f), Block(-2, 4, 2.4f, 1f, 1.2f), Block(3, 4, 2.4f, 1f, 1.2f), Block(-2, -4, 2.4f, 1f, 1.2f), Block(3, -4, 2.4f, 1f, 1.2f),
            Block(-15.5f, -6, 1, 2.2f, 3), Block(-9, -14, 3, 2.2f, 1), Block(15.5f, 12, 1, 2.2f, 4),
            // The boardroom table and the server corner's crates.
            Block(12, -14, 4, 1f, 2), Crate(12, 3),
        ],
        Drums = [new(-15.5f, 0, 16), new(15.5f, 0, -1.5f)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-12, -8.5f), P(0, -8.5f), P(11, 0)],
        Enemies =
        [
            // Reception.
            Stand(-9, 4, 160, 12),
            Cover(-12, 10.6f, 180, 12),
            // Records room.
            Patrol(12, 0, At(-14, -3), At(-14, -14)),
            Stand(-9, -8, 160, 12),
            Roller(-12, -3, 180, 12),
            // Open office and its balcony.
            Cover(-2, 2.6f, 180, 13),
            Cover(3, -5.4f, 180, 13),
            Stand(-4, -8, 170, 13),
            Patrol(9, 0, At(4.5f, 10), At(4.5f, -8)),
            Roller(-4.5f, 0, 180, 13),
            Gunner(0, -15, 180, 16, y: 1.5f),
            Stand(-4, -14.5f, 180, 15, y: 1.5f),
            Stand(4, -15.5f, 180, 15, y: 1.5f),
            // Server corner.
            Stand(10, 14, 230, 12),
            Cover(12, 1.5f, 180, 12),
            Patrol(12, 0, At(8.5f, 6), At(14.5f, 6)),
            // Boardroom.
            Cover(12, -15.9f, 180, 13),
            Roller(15, -8, 180, 13),
            Turret(15.5f, -16, 180, 14),
        ],
        Spawners = [Wave(P(0, -8), 10, 3, [EnemyKind.Stand, EnemyKind.Cover, EnemyKind.Patroller], P(-3, -10), P(3, -10))],
        BombSpots =
        [
            Area("Balcony", -3, -16, 1.5f), Area("Records room", -12, -12), Area("Boardroom", 15, -11), Area("Server corner", 9.5f, 9),
        ],
    };
}

using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 2: the hold of a moored freighter, three holds in a row behind bulkheads whose hatches zig-zag from
/// side to side. The middle hold has a catwalk up a flight of stairs along its side; the fore hold ends in a
/// raised bow deck, up a ramp or stairs, with a mounted gun looking down the hold's length.
/// </summary>
public static class Level2CargoHold
{
    public static LevelLayout Layout => new()
    {
        Name = "CARGO HOLD",
        Difficulty = 0.85f,
        Size = new Vector2(22, 48),
        WallHeight = 6f,
        Start = new Vector3(9.5f, 0, 23),
        StartYaw = -5f,
        SunAngles = new Vector3(-65f, -20f, 0f),
        Palette = new()
        {
            Floor = Hex("#3d4450"), FloorLines = Hex("#d04a3a"), Wall = Hex("#44536a"), Ceiling = Hex("#262c36"),
            Trim = Hex("#b8402f"), Crate = Hex("#5d6b3a"), CrateBand = Hex("#343d1f"), Pillar = Hex("#6d7786"),
            Drum = Hex("#b8402f"), Lamp = Hex("#ff8a70"), Deck = Hex("#3a414c"),
            Ambient = new Color(0.34f, 0.36f, 0.42f), Fog = Hex("#1d222b"), FogDensity = 0.016f, Sun = new Color(0.9f, 0.9f, 1f),
        },
        Areas =
        [
            Area("Aft hold", 3, 22), Area("Middle hold", -2, 0), Area("Catwalk", 9, 4, 2f),
            Area("Fore hold", 0, -14), Area("Bow deck", 0, -21, 1.2f),
        ],
        Walls =
        [
            .. WallX(12, -11, 11, 6f, Door(-6, 2.6f), Window(3, 3f, sill: 1.2f, head: 2.4f)),
            .. WallX(-8, -11, 11, 6f, Window(-3, 3f, sill: 1.2f, head: 2.4f), Door(6, 2.6f)),
            // Railings of the catwalk and the bow deck, open where the stairs and the ramp arrive.
            Block(7.15f, 0.4f, 0.3f, 1f, 12.8f, y: 2f),
            Block(-9.15f, -19.15f, 3.7f, 1f, 0.3f, y: 1.2f), Block(0.1f, -19.15f, 9.6f, 1f, 0.3f, y: 1.2f), Block(9.05f, -19.15f, 3.9f, 1f, 0.3f, y: 1.2f),
            Block(0, 9, 3, 1.1f, 0.6f),
        ],
        Decks = [Deck(7, -6, 11, 10, 2f), Deck(-11, -24, 11, -19, 1.2f)],
        Steps = [.. Stairs(3.8f, 8, -90, 2.2f, 2f), .. Stairs(6, -17, 0, 2.2f, 1.2f)],
        Ramps = [Ramp(-6, -14, 0, 5, 1.2f)],
        Pillars = [Pillar(-4, -2, 0.9f, 6), Pillar(-4, 6, 0.9f, 6), Pillar(3, -3, 0.9f, 6)],
        Crates =
        [
            // Aft hold: containers and low crates.
            Block(-6, 18, 2.6f, 2.6f, 5), Block(6, 16.5f, 2.6f, 2.6f, 5), Crate(-1.5f, 15.5f), Crate(2, 19, 1), Crate(8.5f, 21.5f),
            // Middle hold.
            Block(-7, 2, 2.6f, 2.6f, 6), Crate(0, 4), Crate(0, 4, 1f, yaw: 25, y: 1.2f), Crate(-1, -4, 1.4f),
            // Fore hold.
            Crate(-2, -12), Block(3, -11, 2.6f, 2.6f, 2.6f), Crate(-9, -11.5f), Crate(9, -12, 1),
        ],
        Drums = [new(3.5f, 0, 23), new(4.2f, 0, 22.4f), new(10, 0, -7)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-2, 0), P(4, 0.5f)],
        Enemies =
        [
            // Aft hold: the roller by the start wakes only once the player comes near it.
            Stand(-8.5f, 14, 160, 14),
            Cover(-1.5f, 14, 180, 14),
            Roller(9, 13.8f, 200, 8),
            Patrol(14, 0, At(-9.2f, 22), At(-9.2f, 14)),
            // Middle hold and its catwalk.
            Gunner(9, 2, 160, 20, y: 2f),
            Stand(9.5f, -4.5f, 180, 18, y: 2f),
            Patrol(13, 2f, At(8.5f, 9), At(8.5f, -4.5f)),
            Cover(0, 2.6f, 180, 15),
            Roller(-2.6f, -5.5f, 180, 15),
            Stand(-9, -5, 170, 16),
            Patrol(15, 0, At(-2, 10.5f), At(-9.6f, 7), At(-9.6f, -6)),
            // Fore hold and the bow deck.
            Gunner(0, -22.5f, 180, 22, y: 1.2f),
            Stand(-8.5f, -21.5f, 170, 18, y: 1.2f),
            Stand(8.5f, -21.5f, 190, 18, y: 1.2f),
            Patrol(16, 1.2f, At(-3.5f, -20.3f), At(3.5f, -20.3f)),
            Cover(-2, -13.4f, 180, 16),
            Cover(3, -13.1f, 180, 16),
            Roller(-9, -12.9f, 180, 16),
            Stand(9.5f, -9.8f, 200, 16),
            Turret(10, -5.2f, 180, 18, y: 2f),
            Turret(-10, -23.2f, 150, 20, y: 1.2f),
        ],
        Spawners = [Wave(P(0, -16), 12, 3, [EnemyKind.Patroller, EnemyKind.Cover, EnemyKind.Stand], P(-3, -16), P(2, -17))],
    };
}

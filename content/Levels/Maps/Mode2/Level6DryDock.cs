using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps.Mode2;

/// <summary>
/// Mode 2, level 6: a dry dock under an open sky. The apron by the start drops into the dock floor around a
/// ship's hull on blocks; quays run high along both sides and meet at the crane platform across the far end, so
/// the gunners above see the whole floor. Stairs and a ramp climb from the apron, more stairs from the dock floor.
/// </summary>
public static class Level6DryDock
{
    public static LevelLayout Layout => new()
    {
        Name = "DRY DOCK",
        Difficulty = 1.08f,
        Size = new Vector2(30, 50),
        WallHeight = 7f,
        Roofed = false,
        Start = new Vector3(0, 0, 24),
        StartYaw = 13f,
        SunAngles = new Vector3(-30f, -150f, 0f),
        Palette = new()
        {
            Floor = Hex("#4f4a45"), FloorLines = Hex("#e07a2e"), Wall = Hex("#6a6f78"), Ceiling = Hex("#30343a"),
            Trim = Hex("#b85f20"), Crate = Hex("#3f5a78"), CrateBand = Hex("#1f2d3c"), Pillar = Hex("#c0772c"),
            Drum = Hex("#8a2f25"), Lamp = Hex("#ffe2b0"), Deck = Hex("#4a4c52"), Sky = Hex("#6f7f96"),
            Ambient = new Color(0.4f, 0.43f, 0.5f), Fog = Hex("#4d5866"), FogDensity = 0.011f, Sun = new Color(0.85f, 0.88f, 1f), SunIntensity = 0.95f,
        },
        Areas =
        [
            Area("Apron", 0, 20), Area("Dock floor", -6, -2), Area("West quay", -12, -5, 2f),
            Area("East quay", 12, 2, 2f), Area("Crane platform", 0, -22.5f, 2f),
        ],
        Walls =
        [
            Block(-4, 10, 3, 1.1f, 0.6f),
            Block(5, 8, 0.6f, 1.1f, 3),
        ],
        Decks = [Deck(-15, -25, 15, -20, 2f), Deck(-15, -20, -9, 14, 2f), Deck(9, -20, 15, 14, 2f)],
        Steps = [.. Stairs(-12, 17.2f, 0, 2.2f, 2f), .. Stairs(-5.8f, -5, 90, 2.2f, 2f), .. Stairs(5.8f, -12, -90, 2.2f, 2f)],
        Ramps = [Ramp(12, 20, 0, 6, 2f)],
        Pillars = [Pillar(-8, -22.5f, 1, 7), Pillar(8, -22.5f, 1, 7)],
        Crates =
        [
            // The hull on its blocks.
            Block(0, -4, 6, 3.5f, 14),
            // Apron.
            Crate(-6, 19), Block(6, 18, 2.4f, 2.4f, 2.4f), Crate(-13, 22),
            // Dock floor.
            Crate(-6, -15), Crate(6, 5, 1), Block(4, -17, 2.4f, 2.4f, 2.4f),
            // Bollards and crates on the quays.
            Crate(-12, 0, y: 2f), Crate(12, -8, y: 2f), Crate(-12, -14, y: 2f),
        ],
        Drums = [new(13, 0, 24), new(-7.5f, 0, 12)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(-6, 8), P(-11, -5, 2), P(0.5f, -12), P(11.5f, -2, 2), P(10.5f, -12, 2)],
        Enemies =
        [
            // Apron.
            // The quay by the start: shorter ranges, so they come one or two at a time rather than all at once.
            Stand(-10, 19, 170, 9),
            Cover(-6, 17.5f, 180, 8),
            Roller(6, 15.9f, 180, 9),
            // Dock floor.
            Cover(-4, 9, 180, 15),
            Patrol(14, 0, At(-7, 10), At(-7, -18)),
            Patrol(12, 0, At(7, 12), At(7, -8)),
            Stand(0, -14, 180, 15),
            Cover(-6, -16.5f, 180, 15),
            Roller(4.5f, 0, 180, 15),
            Stand(-5, -8, 170, 15),
            // West quay.
            Gunner(-12, -17, 180, 22, y: 2f),
            Stand(-13, 6, 160, 15, y: 2f),
            Cover(-12, -1.5f, 180, 18, y: 2f),
            Patrol(14, 2f, At(-10.2f, 12), At(-10.2f, -8)),
            // East quay.
            Stand(13, 10, 200, 14, y: 2f),
            Gunner(12, -15, 180, 22, y: 2f),
            Roller(12, -5.5f, 180, 18, y: 2f),
            Patrol(18, 2f, At(10.2f, 5), At(10.2f, -18)),
            // Crane platform.
            Stand(-4, -23, 180, 20, y: 2f),
            Stand(4, -23, 180, 20, y: 2f),
            Turret(-12, -23.5f, 150, 22, y: 2f),
            Turret(14, 24, 220, 10),
        ],
        Spawners = [Wave(P(0, -15), 12, 4, [EnemyKind.Patroller, EnemyKind.Stand, EnemyKind.Cover], P(-2, -17.5f), P(1, -18.5f))],
        BombSpots =
        [
            Area("Crane platform", 0, -22.5f, 2f), Area("West quay", -12.5f, 10, 2f), Area("East quay", 13, -2, 2f), Area("Dock floor", 0, 6),
        ],
    };
}

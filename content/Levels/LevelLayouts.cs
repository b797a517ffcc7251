namespace Defuse.Content.Levels;

/// <summary>The seven rooms of each mode. Mode 2 plays the same rooms reflected left to right, under a colder light.</summary>
public static class LevelLayouts
{
    private static LevelLayout[]? _modeOne, _modeTwo;

    public static IReadOnlyList<LevelLayout> ForMode(int mode) => mode == 1
        ? _modeOne ??= ModeOne()
        : _modeTwo ??= [.. ModeOne().Select(l => Night(l.Mirrored(l.Name)))];

    private static LevelLayout[] ModeOne() =>
    [
        Maps.Level1Warehouse.Layout,
        new()
        {
            Name = "CARGO HOLD",
            Size = new Vector2(20, 36),
            WallHeight = 6f,
            Start = new Vector3(0, 0, 15.5f),
            SunAngles = new Vector3(-65f, -20f, 0f),
            Palette = new()
            {
                Floor = Hex("#3d4450"), FloorLines = Hex("#d04a3a"), Wall = Hex("#44536a"), Ceiling = Hex("#262c36"),
                Trim = Hex("#b8402f"), Crate = Hex("#5d6b3a"), CrateBand = Hex("#343d1f"), Pillar = Hex("#6d7786"),
                Drum = Hex("#b8402f"), Lamp = Hex("#ff8a70"),
                Ambient = new Color(0.34f, 0.36f, 0.42f), Fog = Hex("#1d222b"), FogDensity = 0.016f, Sun = new Color(0.9f, 0.9f, 1f),
            },
            Pillars = [Pillar(-4, -12, 0.9f, 6), Pillar(4, -12, 0.9f, 6), Pillar(-4, -4, 0.9f, 6), Pillar(4, -4, 0.9f, 6), Pillar(-4, 4, 0.9f, 6), Pillar(4, 4, 0.9f, 6)],
            Walls = [Block(-6, -2, 8, 6, 0.4f), Block(6, 8, 8, 6, 0.4f)],
            Crates =
            [
                Crate(-7, -10, 2), Block(7, -13, 2, 2, 3), Crate(0, -15), Crate(0, -15, y: 1.2f, yaw: 25), Crate(7.5f, -2),
                Block(-7.5f, 5, 1.2f, 1.2f, 2.4f), Crate(1, 1, yaw: 30), Crate(-1.5f, 10, 1.4f),
            ],
            Drums = [new(-8.5f, 0, 12), new(-7.8f, 0, 12.6f), new(8.5f, 0, 14)],
        },
        new()
        {
            Name = "DESERT DEPOT",
            Size = new Vector2(30, 26),
            Start = new Vector3(-12, 0, 10),
            StartYaw = -45f,
            SunAngles = new Vector3(-40f, 60f, 0f),
            Palette = new()
            {
                Floor = Hex("#b89a6a"), FloorLines = Hex("#8a6c44"), Wall = Hex("#c98f4e"), Ceiling = Hex("#6d5335"),
                Trim = Hex("#7a4e26"), Crate = Hex("#a68a5b"), CrateBand = Hex("#5e4a2b"), Pillar = Hex("#d8c29a"),
                Drum = Hex("#3f7a3a"), Lamp = Hex("#fff1c4"),
                Ambient = new Color(0.5f, 0.44f, 0.36f), Fog = Hex("#6a5538"), FogDensity = 0.01f, Sun = new Color(1f, 0.88f, 0.68f), SunIntensity = 1.15f,
            },
            Pillars = [Block(0, 0, 4, 3, 4)],
            Walls = [Block(-6, -4, 0.4f, 1.2f, 6), Block(6, 4, 0.4f, 1.2f, 6), Block(8, -7, 6, 1.2f, 0.4f)],
            Crates =
            [
                Crate(-10, -9), Crate(-8.8f, -9), Crate(-9.4f, -9, y: 1.2f, yaw: 10), Crate(11, 9), Crate(12, -10, 2),
                Crate(3, 9, yaw: 15), Block(-3, -10, 1.2f, 1.2f, 2.4f), Crate(10, 0, 1.5f, yaw: 40), Crate(-12, 0),
            ],
            Drums = [new(-1, 0, 7), new(0, 0, 7.6f), new(13, 0, 3)],
        },
        new()
        {
            Name = "COLD STORAGE",
            Size = new Vector2(22, 28),
            WallHeight = 4.5f,
            Start = new Vector3(0, 0, 12.5f),
            SunAngles = new Vector3(-70f, 10f, 0f),
            Palette = new()
            {
                Floor = Hex("#c9d3db"), FloorLines = Hex("#7fa6c2"), Wall = Hex("#dfe7ee"), Ceiling = Hex("#9fb0bd"),
                Trim = Hex("#5b86a8"), Crate = Hex("#8fb6d1"), CrateBand = Hex("#4d7896"), Pillar = Hex("#a9b8c4"),
                Drum = Hex("#e0e6eb"), Lamp = Hex("#b8f4ff"),
                Ambient = new Color(0.5f, 0.55f, 0.62f), Fog = Hex("#b9c8d4"), FogDensity = 0.02f, Sun = new Color(0.85f, 0.92f, 1f), SunIntensity = 0.9f,
            },
            Walls =
            [
                Block(-6, -6, 1, 3, 8), Block(0, -6, 1, 3, 8), Block(6, -6, 1, 3, 8),
                Block(-3, 5, 1, 3, 7), Block(3, 5, 1, 3, 7),
            ],
            Crates = [Crate(-9, -12), Crate(9, -12), Crate(-9, 0, yaw: 30), Crate(8.5f, 1.5f, 1.4f), Crate(-8.5f, 9), Crate(0, -12, 1f)],
            Pillars = [Pillar(-9.5f, -4, 0.7f, 4.5f), Pillar(9.5f, -4, 0.7f, 4.5f)],
            Drums = [new(9, 0, 10), new(9.6f, 0, 9.3f)],
        },
        new()
        {
            Name = "NIGHT GARAGE",
            Size = new Vector2(32, 30),
            WallHeight = 4.2f,
            Start = new Vector3(13, 0, 12),
            StartYaw = 35f,
            SunAngles = new Vector3(-75f, 0f, 0f),
            Palette = new()
            {
                Floor = Hex("#2e3033"), FloorLines = Hex("#e8c53a"), Wall = Hex("#4a4d52"), Ceiling = Hex("#1f2124"),
                Trim = Hex("#e8c53a"), Crate = Hex("#7b2f35"), CrateBand = Hex("#2a2c30"), Pillar = Hex("#6d7075"),
                Drum = Hex("#d0742a"), Lamp = Hex("#ffb347"),
                Ambient = new Color(0.3f, 0.29f, 0.3f), Fog = Hex("#141517"), FogDensity = 0.02f, Sun = new Color(1f, 0.8f, 0.55f), SunIntensity = 0.8f,
            },
            Pillars =
            [
                Pillar(-10, -8, 0.8f, 4.2f), Pillar(-3.5f, -8, 0.8f, 4.2f), Pillar(3.5f, -8, 0.8f, 4.2f), Pillar(10, -8, 0.8f, 4.2f),
                Pillar(-10, 0, 0.8f, 4.2f), Pillar(-3.5f, 0, 0.8f, 4.2f), Pillar(3.5f, 0, 0.8f, 4.2f), Pillar(10, 0, 0.8f, 4.2f),
                Pillar(-10, 8, 0.8f, 4.2f), Pillar(-3.5f, 8, 0.8f, 4.2f), Pillar(3.5f, 8, 0.8f, 4.2f), Pillar(10, 8, 0.8f, 4.2f),
            ],
            Crates =
            [
                Block(-6.7f, -11, 2, 1.4f, 4.2f), Block(0, -11.5f, 2, 1.4f, 4.2f, 8), Block(6.7f, 4, 2, 1.4f, 4.2f, -5),
                Block(-6.7f, 4, 2, 1.4f, 4.2f), Block(-13.5f, -4, 4.2f, 1.4f, 2), Crate(13, -4), Crate(0, 4),
            ],
            Drums = [new(14, 0, -12), new(13.4f, 0, -12.6f), new(-14, 0, 12)],
        },
        new()
        {
            Name = "BUNKER",
            Size = new Vector2(26, 26),
            WallHeight = 4f,
            Start = new Vector3(-10, 0, 10.5f),
            StartYaw = -30f,
            SunAngles = new Vector3(-60f, 45f, 0f),
            Palette = new()
            {
                Floor = Hex("#4c5442"), FloorLines = Hex("#2e3427"), Wall = Hex("#68705a"), Ceiling = Hex("#353b2d"),
                Trim = Hex("#2e3427"), Crate = Hex("#3f4d2a"), CrateBand = Hex("#a89a52"), Pillar = Hex("#7c846c"),
                Drum = Hex("#5e6b3a"), Lamp = Hex("#c8ff9a"),
                Ambient = new Color(0.44f, 0.48f, 0.4f), Fog = Hex("#1e2319"), FogDensity = 0.018f, Sun = new Color(0.95f, 1f, 0.85f), SunIntensity = 0.85f,
            },
            Walls = [Block(-4, -6, 10, 4, 0.5f), Block(5, 0, 0.5f, 4, 10), Block(-5, 5, 0.5f, 4, 8), Block(3, 8, 6, 4, 0.5f)],
            Crates =
            [
                Block(8, -9, 1.6f, 0.8f, 0.8f), Block(8, -9, 1.6f, 0.8f, 0.8f, 10, 0.8f), Block(9.8f, -9, 1.6f, 0.8f, 0.8f, 90),
                Crate(-9, -10), Crate(0, -10), Crate(10, 9), Crate(-1, -1, 1.4f, yaw: 15),
            ],
            Pillars = [Pillar(-8, 0, 1, 4), Pillar(9, 4, 1, 4)],
            Drums = [new(-1, 0, 2.5f), new(-0.4f, 0, 3.1f)],
        },
        new()
        {
            Name = "REACTOR HALL",
            Size = new Vector2(30, 34),
            WallHeight = 7f,
            Start = new Vector3(0, 0, 15.5f),
            SunAngles = new Vector3(-50f, -35f, 0f),
            Palette = new()
            {
                Floor = Hex("#3a3236"), FloorLines = Hex("#ff4060"), Wall = Hex("#5c2a32"), Ceiling = Hex("#231a1d"),
                Trim = Hex("#9aa3ad"), Crate = Hex("#6e747c"), CrateBand = Hex("#2c3036"), Pillar = Hex("#8a9099"),
                Drum = Hex("#e0b020"), Lamp = Hex("#ff7a9a"),
                Ambient = new Color(0.4f, 0.32f, 0.35f), Fog = Hex("#1a1013"), FogDensity = 0.014f, Sun = new Color(1f, 0.85f, 0.9f),
            },
            Pillars = [Block(0, 0, 4, 7, 4), Pillar(-8, -10, 1.2f, 7), Pillar(8, -10, 1.2f, 7), Pillar(-8, 10, 1.2f, 7), Pillar(8, 10, 1.2f, 7)],
            Walls = [Block(0, -4, 6, 1, 0.4f), Block(0, 4, 6, 1, 0.4f)],
            Crates =
            [
                Crate(-12, -14, 2), Crate(12, -14, 2), Block(-12, 0, 1.2f, 1.2f, 2.4f), Crate(12, 2), Crate(5, -12),
                Crate(-5, 12), Crate(-5, 12, y: 1.2f, yaw: 20),
            ],
            Drums = [new(13, 0, 15), new(12.3f, 0, 15.6f), new(-13, 0, -6)],
        },
    ];

    /// <summary>The mode-2 look of a room: dimmer, bluer light and thicker fog.</summary>
    private static LevelLayout Night(LevelLayout l) => l with
    {
        Palette = l.Palette with
        {
            Ambient = Color.Lerp(l.Palette.Ambient, new Color(0.2f, 0.24f, 0.34f), 0.5f),
            Sun = Color.Lerp(l.Palette.Sun, new Color(0.6f, 0.7f, 1f), 0.5f),
            SunIntensity = l.Palette.SunIntensity * 0.8f,
            Fog = Color.Lerp(l.Palette.Fog, Hex("#0b1018"), 0.5f),
            FogDensity = l.Palette.FogDensity * 1.3f,
        },
    };

    private static Color Hex(string hex) => Color.FromHex(hex);

    private static LevelBox Crate(float x, float z, float size = 1.2f, float yaw = 0f, float y = 0f) =>
        new(new Vector3(x, y, z), new Vector3(size), yaw);

    private static LevelBox Block(float x, float z, float sx, float sy, float sz, float yaw = 0f, float y = 0f) =>
        new(new Vector3(x, y, z), new Vector3(sx, sy, sz), yaw);

    private static LevelBox Pillar(float x, float z, float width, float height) => Block(x, z, width, height, width);
}

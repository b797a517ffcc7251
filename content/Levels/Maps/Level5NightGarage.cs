using static Defuse.Content.Levels.MapKit;

namespace Defuse.Content.Levels.Maps;

/// <summary>
/// Level 5: a parking garage at night. The ground lot is a forest of pillars and parked cars; a ramp and a
/// stair lead to the upper deck, whose parapet overlooks the lot; past a service lane the attendants' office
/// has a door and windows onto it.
/// </summary>
public static class Level5NightGarage
{
    public static LevelLayout Layout => new()
    {
        Name = "NIGHT GARAGE",
        Difficulty = 1.0f,
        Size = new Vector2(40, 36),
        WallHeight = 4.2f,
        Start = new Vector3(18.5f, 0, 16.5f),
        StartYaw = 60f,
        SunAngles = new Vector3(-75f, 0f, 0f),
        Palette = new()
        {
            Floor = Hex("#2e3033"), FloorLines = Hex("#e8c53a"), Wall = Hex("#4a4d52"), Ceiling = Hex("#1f2124"),
            Trim = Hex("#e8c53a"), Crate = Hex("#7b2f35"), CrateBand = Hex("#2a2c30"), Pillar = Hex("#6d7075"),
            Drum = Hex("#d0742a"), Lamp = Hex("#ffb347"), Deck = Hex("#3a3c40"),
            Ambient = new Color(0.3f, 0.29f, 0.3f), Fog = Hex("#141517"), FogDensity = 0.02f, Sun = new Color(1f, 0.8f, 0.55f), SunIntensity = 0.8f,
        },
        Areas =
        [
            Area("Ground lot", 4, 15), Area("Upper deck", -10, -15, 1.6f), Area("Service lane", 7, -8), Area("Office", 15, -11),
        ],
        Walls =
        [
            .. WallX(-8, 10, 20, 4.2f, Door(13, 2.4f), Window(17, 2.5f)),
            .. WallZ(10, -18, -8, 4.2f, Door(-15, 2.4f), Window(-11, 2.5f)),
            // The upper deck's parapet, open at the stairs and the ramp.
            Block(-18.55f, -6.15f, 2.9f, 1f, 0.3f, y: 1.6f), Block(-8.825f, -6.15f, 12.15f, 1f, 0.3f, y: 1.6f), Block(2.375f, -6.15f, 3.25f, 1f, 0.3f, y: 1.6f),
            Block(3.85f, -12.15f, 0.3f, 1f, 11.7f, y: 1.6f),
            Block(7, -12, 0.8f, 1.1f, 3),
        ],
        Decks = [Deck(-20, -18, 4, -6, 1.6f)],
        Steps = Stairs(-16, -3.2f, 0, 2.2f, 1.6f),
        Ramps = [Ramp(-1, 0, 0, 6, 1.6f, width: 3.5f)],
        Pillars =
        [
            Pillar(-12, 4, 0.8f, 4.2f), Pillar(-4, 4, 0.8f, 4.2f), Pillar(4, 4, 0.8f, 4.2f), Pillar(12, 4, 0.8f, 4.2f),
            Pillar(-12, 12, 0.8f, 4.2f), Pillar(-4, 12, 0.8f, 4.2f), Pillar(4, 12, 0.8f, 4.2f), Pillar(12, 12, 0.8f, 4.2f),
            Block(-12, -12, 0.8f, 2.6f, 0.8f, y: 1.6f), Block(-4, -12, 0.8f, 2.6f, 0.8f, y: 1.6f),
        ],
        Crates =
        [
            // Parked cars on the lot and the deck.
            Block(-8, 8, 2, 1.4f, 4.2f), Block(0, 9, 2, 1.4f, 4.2f, 8), Block(8, 8, 2, 1.4f, 4.2f, -5), Block(-16, 10, 4.2f, 1.4f, 2), Block(16, 2, 2, 1.4f, 4.2f),
            Block(-8, -10, 2, 1.4f, 4.2f, y: 1.6f), Block(-16, -14, 4.2f, 1.4f, 2, y: 1.6f),
            Crate(7, -3), Crate(12, -3, 1), Block(-18.5f, 2, 1.2f, 2.4f, 1.2f),
            Crate(16, -15), Crate(12, -16.5f, 1),
        ],
        Drums = [new(18.5f, 0, 8), new(17.8f, 0, 8.6f), new(-18.5f, 0, 16.5f)],
        // Health boxes along the way from the start to the fights.
        HealthPickups = [P(8, 4), P(-3, -7.5f, 1.6f), P(-6, -13, 1.6f), P(3, -3)],
        Enemies =
        [
            // Ground lot.
            Stand(-8, 5, 160, 16),
            Cover(0.3f, 12.4f, 120, 15),
            Roller(8.4f, 11, 90, 10),
            Patrol(16, 0, At(-11, 15), At(-11, 2), At(-17, 6)),
            Stand(12, 0, 150, 16),
            Cover(-4, 2.7f, 180, 15),
            Stand(-18, 15.5f, 110, 14),
            Patrol(12, 0, At(5, -2), At(5, 14)),
            // Upper deck.
            Gunner(-6, -7.3f, 180, 22, y: 1.6f),
            Stand(-18.5f, -8, 180, 18, y: 1.6f),
            Cover(-8, -12.9f, 180, 18, y: 1.6f),
            Roller(-11.5f, -16, 180, 18, y: 1.6f),
            Patrol(18, 1.6f, At(-18.5f, -10), At(-1, -10), At(1.5f, -16)),
            Stand(2, -8, 200, 18, y: 1.6f),
            Stand(-4, -16.5f, 180, 18, y: 1.6f),
            Stand(-14, -17, 30, 18, y: 1.6f),
            // Office.
            Gunner(14, -16.5f, 180, 18),
            Stand(18.5f, -10, 180, 16),
            Cover(16, -16.4f, 180, 16),
            Roller(11.5f, -11, 90, 16),
            Turret(-19, -1, 90, 18),
            Turret(2.8f, -17.2f, 180, 20, y: 1.6f),
        ],
        Spawners = [Wave(P(7, -14), 10, 2, [EnemyKind.Patroller, EnemyKind.Cover], P(8.5f, -16), P(5.5f, -16.5f))],
    };
}

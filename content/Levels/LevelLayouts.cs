namespace Defuse.Content.Levels;

/// <summary>The seven maps of each mode, one file each under Maps. Mode 2 plays the same maps reflected left to right, under a colder light.</summary>
public static class LevelLayouts
{
    private static LevelLayout[]? _modeOne, _modeTwo;

    public static IReadOnlyList<LevelLayout> ForMode(int mode) => mode == 1
        ? _modeOne ??= ModeOne()
        : _modeTwo ??= [.. ModeOne().Select(l => Night(l.Mirrored(l.Name)))];

    private static LevelLayout[] ModeOne() =>
    [
        Maps.Level1Warehouse.Layout,
        Maps.Level2CargoHold.Layout,
        Maps.Level3DesertDepot.Layout,
        Maps.Level4ColdStorage.Layout,
        Maps.Level5NightGarage.Layout,
        Maps.Level6Bunker.Layout,
        Maps.Level7ReactorHall.Layout,
    ];

    /// <summary>The mode-2 look of a map: dimmer, bluer light and thicker fog.</summary>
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
}

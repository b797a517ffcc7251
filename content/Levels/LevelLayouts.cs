namespace Defuse.Content.Levels;

/// <summary>The seven maps of each mode, one file each under Maps (mode 1) and Maps/Mode2.</summary>
public static class LevelLayouts
{
    private static LevelLayout[]? _modeOne, _modeTwo;

    public static IReadOnlyList<LevelLayout> ForMode(int mode) => mode == 1 ? _modeOne ??= ModeOne() : _modeTwo ??= ModeTwo();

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

    /// <summary>Mode 2's own maps, each with the spots its briefcase may lie on.</summary>
    private static LevelLayout[] ModeTwo() =>
    [
        Maps.Mode2.Level1RailYard.Layout,
        Maps.Mode2.Level2PumpingStation.Layout,
        Maps.Mode2.Level3HarbourOffices.Layout,
        Maps.Mode2.Level4ServerVault.Layout,
        Maps.Mode2.Level5ParkingDeck.Layout,
        Maps.Mode2.Level6DryDock.Layout,
        Maps.Mode2.Level7MissileSilo.Layout,
    ];
}

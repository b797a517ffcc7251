namespace Defuse.Game.State;

/// <summary>The names of the build list's scenes, in their order: the menus load them by these names and the content registers its builders under them.</summary>
public static class SceneNames
{
    public const string MainMenu = "0_MainMenu";
    public const string ModeSelection = "1_ModeSelection";
    public const string LevelSelection = "2_LevelSelection";
    public const string GamePlayMode1 = "3_GamePlay";
    public const string GamePlayMode2 = "4_GamePlay";
    public const string WeaponSelection = "5_WeaponSelection";
}

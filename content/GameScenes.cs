using Defuse.Content.SceneBuilders;
using Defuse.Game.State;

namespace Defuse.Content;

/// <summary>The game's build list: the five scenes in their fixed order, then the others.</summary>
public static class GameScenes
{
    public static BuildList Create() => new([
        new SceneDefinition(SceneNames.MainMenu, MainMenuScene.Build),
        new SceneDefinition(SceneNames.ModeSelection, ModeSelectionScene.Build),
        new SceneDefinition(SceneNames.LevelSelection, LevelSelectionScene.Build),
        new SceneDefinition(SceneNames.GamePlayMode1, GamePlayScene.BuildMode1),
        new SceneDefinition(SceneNames.GamePlayMode2, GamePlayScene.BuildMode2),
        new SceneDefinition(SceneNames.WeaponSelection, WeaponSelectionScene.Build),
    ]);
}

using Defuse.Content.SceneBuilders;
using Defuse.Game.State;

namespace Defuse.Content;

/// <summary>The game's build list: the five scenes in their fixed order, then the others.</summary>
public static class GameScenes
{
    public static BuildList Create() => new([
        Scene(SceneNames.MainMenu, MainMenuScene.Build),
        Scene(SceneNames.ModeSelection, ModeSelectionScene.Build),
        Scene(SceneNames.LevelSelection, LevelSelectionScene.Build),
        Scene(SceneNames.GamePlayMode1, GamePlayScene.BuildMode1),
        Scene(SceneNames.GamePlayMode2, GamePlayScene.BuildMode2),
        Scene(SceneNames.WeaponSelection, WeaponSelectionScene.Build),
    ]);

    /// <summary>Each of the game's scenes also carries the save notice, so a failed save is told wherever it happens.</summary>
    private static SceneDefinition Scene(string name, Action build) => new(name, () =>
    {
        build();
        SaveNoticeStrip.Build();
    });
}

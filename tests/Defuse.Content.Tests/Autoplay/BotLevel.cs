using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>A level of either mode opened as level selection opens it, its story dismissed, ready for a scripted player.</summary>
internal static class BotLevel
{
    public static HeadlessHost Start(int mode, int level)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = mode;
        if (mode == 1)
        {
            _PlayerPrefs.SetLevelNumber(level);
            _PlayerPrefs.SetCurrentLevelNumber(level);
        }
        else
        {
            _PlayerPrefs.SetLevelNumberM2(level);
            _PlayerPrefs.SetCurrentLevelNumberM2(level);
        }
        Scenes.Load(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        return game;
    }

    /// <summary>Takes the level's health boxes away, for a fight in which nothing heals.</summary>
    public static void RemoveHealthBoxes()
    {
        foreach (var pickup in HealthPickup.Live.ToList())
            pickup.SceneObject.SetActive(false);
    }

    /// <summary>Whether the win popup (or the last level's) is up.</summary>
    public static bool WinShown() =>
        GamePlayScript.Static!.popups[GamePlayScript.CompletePopup]!.ActiveInHierarchy
        || GamePlayScript.Static!.popups[GamePlayScript.LastLevelCompletePopup]!.ActiveInHierarchy;
}

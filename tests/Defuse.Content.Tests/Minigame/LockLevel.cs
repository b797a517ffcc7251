using Defuse.Content.Autoplay;
using Defuse.Content.Tests.Autoplay;
using Defuse.Fps.Controller;
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>Mode-2 level 1 brought to its pattern lock: story dismissed, kill target met, the lid opened with F in the briefcase's zone.</summary>
internal static class LockLevel
{
    public static HeadlessHost Armed()
    {
        var game = BotLevel.Start(mode: 2, level: 1);
        GameManager.Instance.EnemyCounter = KillTargets.For(1);
        game.Step(3);
        return game;
    }

    public static HeadlessHost Open() => OpenIn(Armed());

    /// <summary>Walks the player of an armed mode-2 level to its briefcase and opens the lid with F.</summary>
    public static HeadlessHost OpenIn(HeadlessHost game)
    {
        // Standing by the case is where the walk would end; the walk itself is the bot's test.
        Game_Controller.Static!.Player!.GetComponent<FpsController>()!.SetPosition(Briefcase().Transform.Position + new Vector3(1f, 0f, 0f));
        game.Step(5);
        Assert.True(GameManager.Instance.inBombRange, "the player is not in the briefcase's zone");
        game.Input.Tap(Key.F);
        Assert.True(game.RunUntil(() => NewLinePath.Static is { IsActiveAndEnabled: true }, 8f), "the lock did not open");
        game.Step(2);
        return game;
    }

    public static SceneObject Briefcase() =>
        SceneObject.FindComponent<CheckLevelCompletion>()!.bomb[0]!.GetComponent<BombPositioning>()!.bomb!;

    /// <summary>Types the points in this order on the number keys, as a keyboard player does.</summary>
    public static void Type(HeadlessHost game, params int[] points)
    {
        foreach (var point in points)
        {
            game.Input.Tap(BombBot.KeyFor(point));
            game.Step(3);
        }
    }

    public static float Countdown => GameManager.Instance.timeCounter;

    public static bool Showing(int popup) => GamePlayScript.Static!.popups[popup].ActiveInHierarchy;
}

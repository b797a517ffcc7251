using Defuse.Content.Autoplay;
using Defuse.Content.Minigame;
using Defuse.Content.Testbed;
using Defuse.Content.Tests.Menus;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>The lock's own screen as it is built: its RESET button and its hint.</summary>
public sealed class LockResetTests
{
    private static HeadlessHost OpenLock()
    {
        var game = HeadlessHost.Start(TestbedScenes.AppendTo(GameScenes.Create()), TestbedScenes.MiniGame, new HeadlessOptions { EchoErrors = false });
        game.Step(3);
        Assert.Same(SceneObject.FindComponent<NewLinePath>(), NewLinePath.Static);
        return game;
    }

    private static void Type(HeadlessHost game, params int[] points)
    {
        foreach (var point in points)
        {
            game.Input.Tap(BombBot.KeyFor(point));
            game.Step(3);
        }
    }

    [Fact]
    public void Reset_clicked_with_the_pointer_clears_the_try_and_the_pattern_can_then_be_drawn_whole()
    {
        using var game = OpenLock();
        // The hint says how to start again without the pointer.
        Assert.Contains("Backspace", SceneObject.Find("Hint")!.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        var path = NewLinePath.Static!;
        var pattern = MiniGameScreen.Patterns[GameManager.Instance.patternIndex - 1];
        // A wrong start: the first point and then one the pattern does not go to next.
        Type(game, pattern[0], pattern[2]);
        Assert.Equal(2, GameManager.Instance.lineCounter);

        game.Click("Reset");

        Assert.Empty(path.indexes);
        Assert.Equal(0, GameManager.Instance.lineCounter);
        Assert.False(GameManager.Instance.isLineStart);
        Type(game, pattern);
        Assert.Equal(pattern, path.indexes);
        Assert.True(path.greenLight!.ActiveSelf, "the pattern drawn after the reset did not open the lock");
    }
}

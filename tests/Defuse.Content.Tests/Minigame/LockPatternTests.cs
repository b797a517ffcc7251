/*
 * Starts the mode-2 level scene directly, with no menu having prepared the store, and checks that
 * the lock falls on pattern 1 without a logged warning.
 */
using Defuse.Content.Tests.Menus;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>Which pattern the lock asks for.</summary>
public sealed class LockPatternTests
{
    [Fact]
    public void A_level_started_by_itself_on_a_fresh_store_asks_for_level_ones_pattern_and_warns_of_nothing()
    {
        using var game = HeadlessGame.Start(SceneNames.GamePlayMode2, new HeadlessOptions { EchoErrors = false });
        game.Step(2);
        // Dismisses the story before the kill target is set, since the level stands still behind
        // it.
        game.Click("BtnOK");
        GameManager.Instance.EnemyCounter = KillTargets.For(1);
        game.Step(3);
        LockLevel.OpenIn(game);
        Assert.Equal(1, GameManager.Instance.patternIndex);
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("warning", StringComparison.Ordinal));
    }
}

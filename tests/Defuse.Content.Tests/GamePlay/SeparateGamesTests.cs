using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Content.Enemies;
using Defuse.Fps.Core;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>Each running game has its own level: its outcome, its scene's components and the framework's hooks.</summary>
public sealed class SeparateGamesTests
{
    private static bool Failed(GamePlayScript screen) => screen.popups[GamePlayScript.FailedPopup].ActiveInHierarchy;

    [Fact]
    public void Two_games_alive_at_once_never_see_each_others_level()
    {
        using var first = OutcomeTests.Begin();
        var firstScreen = GamePlayScript.Static!;
        var firstSetup = Game_Controller.Static!;
        using var second = OutcomeTests.Begin();
        var secondScreen = GamePlayScript.Static!;
        Assert.NotSame(firstScreen, secondScreen);
        Assert.NotSame(firstSetup, Game_Controller.Static);

        // The first game's player goes down: that level is lost and its fight is over.
        first.Step();
        Assert.Same(firstScreen, GamePlayScript.Static);
        OutcomeTests.Die(first);
        Assert.True(Failed(firstScreen));
        Assert.True(Ceasefire.Holds);

        // The second plays on: nothing decided, its enemies fire once its opening seconds are over, and Escape pauses it.
        second.StepSeconds(GameHooks.OpeningSeconds + 0.1f);
        Assert.Same(secondScreen, GamePlayScript.Static);
        Assert.Equal((false, false), (GameManager.Instance.gameover, GameManager.Instance.win));
        Assert.False(Ceasefire.Holds);
        second.Input.Tap(Key.Escape);
        second.Step(2);
        Assert.True(secondScreen.IsPauseMenuOpen);
        Assert.False(Failed(secondScreen));

        // Back in the first, its loss and its scene are as they were; ending it leaves the second alone.
        first.Step();
        Assert.Equal((true, FailCause.Death), (GameManager.Instance.gameover, LevelOutcome.Current.Cause));
        Assert.Same(firstSetup, Game_Controller.Static);
        first.Dispose();
        second.Step();
        Assert.Same(secondScreen, GamePlayScript.Static);
        Assert.Equal(LevelResult.Undecided, LevelOutcome.Current.Result);
    }

    [Fact]
    public void A_replayed_level_hears_each_death_once_and_starts_undecided()
    {
        using var game = OutcomeTests.Begin();
        OutcomeTests.Die(game);
        var lost = GamePlayScript.Static;
        // Escape on the failure popup replays.
        game.Input.Tap(Key.Escape);
        Assert.True(game.RunUntil(() => GamePlayScript.Static != lost, 3f), "the level was not loaded again");
        game.Step();
        Assert.Equal(LevelResult.Undecided, LevelOutcome.Current.Result);

        // The replaced level's listeners left with its scene; the new level's count each kill once.
        Assert.Equal(1, DamageHandler.DeathHook.Count);
        var enemy = SceneObject.FindAllWithTag(Tags.Enemy).Select(o => o.GetComponent<DamageHandler>()).First(h => h is not null)!;
        enemy.Damage(new DamageInfo(enemy.MaxHealth * 10f, Game_Controller.Static!.Player!.Transform));
        game.Step(2);
        Assert.Equal(1, GameManager.Instance.EnemyCounter);
    }

    [Fact]
    public void State_kept_with_a_game_is_neither_shared_with_nor_reset_by_another()
    {
        using var first = OutcomeTests.Begin();
        var firstScreen = GamePlayScript.Static!;
        Assert.Same(EnemyTemplates.Blood, BulletImpacts.blood);
        var firstMusic = BgSoundController.Instance;
        Assert.NotNull(firstMusic);
        MenuTrail.Enter(SceneNames.ModeSelection, SceneNames.WeaponSelection);
        FpsGlobals.IsMultiplayer = true;

        // A second game starting up leaves the first one's state as it was, and sees none of it.
        using var second = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        second.Step();
        Assert.Null(BulletImpacts.blood);
        Assert.False(FpsGlobals.IsMultiplayer);
        Assert.NotSame(firstMusic, BgSoundController.Instance);
        Assert.Equal(SceneNames.MainMenu, MenuTrail.BackFrom(SceneNames.ModeSelection, SceneNames.MainMenu));
        Assert.Null(RewardedVideo.rewardedAd);

        first.Step();
        Assert.Same(firstScreen, GamePlayScript.Static);
        Assert.Same(EnemyTemplates.Blood, BulletImpacts.blood);
        Assert.Same(firstMusic, BgSoundController.Instance);
        Assert.True(FpsGlobals.IsMultiplayer);
        Assert.Equal(SceneNames.WeaponSelection, MenuTrail.BackFrom(SceneNames.ModeSelection, SceneNames.MainMenu));
    }
}

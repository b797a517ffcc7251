/*
 * Plays the briefcase part of a level through the real menu and game scenes, without a window.
 * Play starts the game, stores mode and level, and only then loads the scene; Arm sets the enemy
 * counter to the level's kill target and steps until the level's own completion check has acted on
 * it. The tests then read the outcome from shared static objects such as GameManager.Instance and
 * GamePlayScript.Static, so those reads belong after Play.
 */
using Defuse.Content.Levels;
using Defuse.Content.Minigame;
using Defuse.Content.SceneBuilders;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>The briefcases of the mode-2 scene: armed by the kill target, found by the message and the map, lost if shot.</summary>
public sealed class ModeTwoBombTests
{
    /// <summary>
    /// Mode and level are written before the level scene is loaded, so that they are in place when
    /// its objects start. The caller owns the returned host and must dispose of it.
    /// </summary>
    private static HeadlessHost Play(int mode, int level)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = mode;
        _PlayerPrefs.SetLevelNumberM2(7);
        _PlayerPrefs.SetCurrentLevelNumberM2(level);
        _PlayerPrefs.SetCurrentLevelNumber(level);
        Scenes.Load(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        return game;
    }

    /// <summary>
    /// Levels count from 1 and the bomb array from 0, so level 6 gives bomb[5]. Call it after Play,
    /// since it needs the scene's CheckLevelCompletion.
    /// </summary>
    private static SceneObject Arm(HeadlessHost game, int level)
    {
        GameManager.Instance.EnemyCounter = KillTargets.For(level);
        game.Step(3);
        return SceneObject.FindComponent<CheckLevelCompletion>()!.bomb[level - 1]!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void Arming_puts_the_briefcase_on_a_spot_names_its_area_and_marks_it_on_the_map(int level)
    {
        using var game = Play(2, level);
        var completion = SceneObject.FindComponent<CheckLevelCompletion>()!;
        // With every briefcase inactive here, the single active one found later must have been
        // switched on by arming.
        Assert.All(completion.bomb, b => Assert.False(b!.ActiveSelf));
        var spots = LevelLayouts.ForMode(2)[level - 1].BombSpots;

        var bomb = Arm(game, level);
        Assert.True(bomb.ActiveInHierarchy);
        Assert.True(bomb.Transform.IsChildOf(Game_Controller.Static!.LPlay[level - 1].Transform));
        Assert.Single(completion.bomb, b => b!.ActiveSelf);
        var at = bomb.GetComponent<BombPositioning>()!.bomb!.Transform.LocalPosition;
        // The position is matched exactly against the layout. The index found then selects both
        // the area name and the map marker, so a result of -1 has to fail before it is used.
        var chosen = Array.FindIndex(spots, s => s.Point == at);
        Assert.True(chosen >= 0, $"the briefcase lies at {at}, on none of the spots");

        Assert.True(completion.bombText!.ActiveInHierarchy);
        var text = completion.bombText.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Text").Value;
        Assert.Equal(BriefcaseLocator.Message(spots[chosen].Name), text);
        Assert.Contains(spots[chosen].Name.ToUpperInvariant(), text, StringComparison.Ordinal);

        var plan = GamePlayScript.Static!.map!.Transform.FindDeep(GamePlayScreen.PlanName(level))!;
        Assert.True(plan.SceneObject.ActiveInHierarchy);
        // Every marker is checked, not just the right one: if spot 1 was chosen, marker 0 and
        // those after 1 must be off.
        for (var k = 0; k < spots.Length; k++)
            Assert.Equal(k == chosen, plan.Find(GamePlayScreen.BombMarkerName(k))!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Mode_one_builds_the_lock_but_no_briefcase()
    {
        using var game = Play(1, 1);
        Assert.NotNull(Game_Controller.Static!.MiniGame!.Transform.Find("Puzzle"));
        var completion = SceneObject.FindComponent<CheckLevelCompletion>()!;
        // The array has seven filled entries in this mode too, so the missing briefcase shows as a
        // missing DamageHandler and not as a null entry.
        Assert.Equal(7, completion.bomb.Length);
        Assert.All(completion.bomb, b => Assert.Null(b!.GetComponentInChildren<DamageHandler>(includeInactive: true)));
    }

    [Fact]
    public void Only_the_players_fire_from_outside_the_zone_destroys_the_briefcase_and_that_blacks_out_and_loses()
    {
        using var game = Play(2, 1);
        var bomb = Arm(game, 1);
        var health = bomb.GetComponentInChildren<DamageHandler>()!;
        var player = Game_Controller.Static!.Player!.Transform;
        var soldier = new SceneObject("Soldier") { Tag = "Enemy" }.Transform;

        // A soldier's ray (no source), a turret's bullet, and the player's own shot while standing in the zone.
        health.Damage(new DamageInfo(1000f));
        health.Damage(new DamageInfo(1000f, soldier));
        // The flag is up for this one shot only. It must be down again before the decisive shot
        // below, which differs in being fired from outside the zone.
        GameManager.Instance.inBombRange = true;
        health.Damage(new DamageInfo(1000f, player));
        GameManager.Instance.inBombRange = false;
        game.Step(2);
        Assert.False(health.IsDead);
        Assert.False(GamePlayScript.Static!.dummyFadeImage!.ActiveSelf);

        // Damage equal to the full health, so this single hit has to be enough.
        health.Damage(new DamageInfo(BriefcaseBomb.Health, player));
        game.Step(2);
        Assert.True(health.IsDead);
        Assert.True(GamePlayScript.Static.dummyFadeImage.ActiveSelf, "no blackout");
        Assert.False(GameManager.Instance.win);
        // The popup may come later than the blackout, so it is polled for up to 4 s, and gameover
        // is read only afterwards.
        Assert.True(game.RunUntil(() => GamePlayScript.Static.popups[GamePlayScript.FailedPopup]!.ActiveInHierarchy, 4f), "no failure popup");
        Assert.True(GameManager.Instance.gameover);
    }
}

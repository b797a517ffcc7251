using Defuse.Content.Autoplay;
using Defuse.Content.Tests.Autoplay;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.Scene;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>How wins add to the weapon count, whether or not the player ever opens the armoury.</summary>
public sealed class WeaponUnlockTests
{
    [Fact]
    public void A_player_who_never_opens_the_armoury_still_earns_a_weapon_with_the_first_win()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        Store.SetInt(_PlayerPrefs.ConsentAnsweredKey, 1);
        game.StepSeconds(1.6f);
        game.Click("BtnPlay");
        game.WaitForScene(SceneNames.ModeSelection);
        game.StepSeconds(2f);
        game.Click("Mode1");
        game.Click("BtnSelect");
        game.WaitForScene(SceneNames.LevelSelection);
        // The count is created with the four level keys.
        Assert.Equal((1, 1, 1, 1, 2), (_PlayerPrefs.GetLevelNumber(), _PlayerPrefs.GetLevelNumberM2(),
            _PlayerPrefs.GetCurrentLevelNumber(), _PlayerPrefs.GetCurrentLevelNumberM2(), _PlayerPrefs.GetWeapon()));

        game.StepSeconds(1.5f);
        game.Click("BtnStart");
        game.WaitForScene(SceneNames.GamePlayMode1);
        Win(game, mode: 1, level: 1);
        Assert.Equal((2, 3), (_PlayerPrefs.GetLevelNumber(), _PlayerPrefs.GetWeapon()));

        // The armoury, opened for the first time now, shows the shotgun open.
        Scenes.Load(SceneNames.WeaponSelection);
        game.Step(2);
        Assert.Equal([false, false, false, true, true, true], SceneObject.FindComponent<WeaponSelection>()!.locks.Select(l => l.ActiveSelf));
    }

    [Fact]
    public void A_second_visit_of_level_selection_leaves_a_stored_weapon_count_alone()
    {
        using var game = HeadlessGame.Start(SceneNames.LevelSelection);
        _PlayerPrefs.SetWeapon(5);
        game.Step(2);
        Assert.Equal(5, _PlayerPrefs.GetWeapon());
    }

    /// <summary>
    /// Stores before a win and the weapon count after it. The rows marked "kept" are counts the old rule (one more
    /// weapon when the count equals the mode-1 unlocked level, 2 to 5) also kept in step, with the same outcome.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Stores => new()
    {
        // mode, mode-1 unlocked level, current level, weapons before, weapons after
        { 1, 1, 1, 2, 3 },  // kept: the first win adds the shotgun
        { 1, 4, 4, 5, 6 },  // kept: the last weapon with the win of level 4
        { 1, 5, 5, 6, 6 },  // kept: nothing past six
        { 1, 7, 7, 6, 6 },  // kept: level 7 unlocks nothing
        { 1, 4, 2, 5, 5 },  // kept: an earlier level replayed
        { 2, 1, 1, 2, 2 },  // kept: a mode-2 win reads the mode-1 level
        { 1, 1, 1, 0, 3 },  // a level started before the count was ever created
        { 1, 6, 6, 2, 6 },  // an armoury first opened after level 5 catches up
        { 1, 3, 1, 2, 4 },  // behind, and caught up by a replayed level
        { 2, 3, 2, 2, 4 },  // behind, and caught up by a mode-2 win
        { 2, 0, 1, 0, 2 },  // no mode-1 level at all: still the first two
        { 1, 2, 2, 9, 9 },  // a count beyond the weapons is never lowered
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_win_sets_the_weapon_count_to_one_more_than_the_mode_one_level_unless_it_is_higher(int mode, int unlocked, int current, int before, int after)
    {
        using var game = BotLevelWithStore(mode, unlocked, current, before);
        Win(game, mode, current);
        Assert.Equal(after, _PlayerPrefs.GetWeapon());
    }

    private static HeadlessHost BotLevelWithStore(int mode, int unlocked, int current, int weapons)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = mode;
        _PlayerPrefs.SetLevelNumber(unlocked);
        _PlayerPrefs.SetCurrentLevelNumber(current);
        _PlayerPrefs.SetLevelNumberM2(7);
        _PlayerPrefs.SetCurrentLevelNumberM2(current);
        if (weapons != 0)
            _PlayerPrefs.SetWeapon(weapons);
        Scenes.Load(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Wins the level as a player does once its kill target is reached: in mode 1 the win follows by itself; in
    /// mode 2 the player, set down at the armed briefcase, opens it and types the pattern it shows.
    /// </summary>
    private static void Win(HeadlessHost game, int mode, int level)
    {
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        GameManager.Instance.EnemyCounter = KillTargets.For(level);
        game.Step(3);
        if (mode == 2)
        {
            var armed = SceneObject.FindComponent<CheckLevelCompletion>()!.bomb[level - 1]!;
            var briefcase = armed.GetComponent<BombPositioning>()!.bomb!.Transform;
            Game_Controller.Static!.Player!.Transform.Position = briefcase.Position + new Vector3(0.6f, 0.1f, 0f);
            var bot = new BombBot(game.Input);
            Assert.True(game.RunUntil(() =>
            {
                bot.Tick();
                return bot.Stage == BombBot.Phase.Done;
            }, 20f), $"the briefcase was not solved; stage {bot.Stage}");
        }
        Assert.True(game.RunUntil(BotLevel.WinShown, 8f), "no win popup");
    }
}

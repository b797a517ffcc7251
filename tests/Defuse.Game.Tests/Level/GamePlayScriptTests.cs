/*
 * Drives the level screen through a whole level: the frozen story at the start, pause and resume,
 * the endings, and the ways out by replay, next level or menu. LevelFixture builds the scene and,
 * when asked, dismisses the story first; the tests then call the screen's methods or tap keys and
 * step the host. The first ending of a level decides it, and what a win gives is read back from
 * the stored progress. A replay or a next level replaces the screen object, so code that goes on
 * afterwards must fetch GamePlayScript.Static again, while the flags and counts in Gm outlive the
 * scene.
 */
using Defuse.Game.Level;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Game.Tests.Level;

public sealed class GamePlayScriptTests
{
    /// <summary>
    /// The weapon camera's resting place when it is not zoomed; it has to agree with
    /// Game_Controller.WeaponCameraNormal.
    /// </summary>
    private static readonly Vector3 Normal = new(-0.1f, 0f, 0f);

    [Fact]
    public void The_level_opens_frozen_behind_its_story_and_ok_brings_the_player_and_the_aim()
    {
        using var f = new LevelFixture(level: 3);
        Assert.Same(f.Screen, GamePlayScript.Static);
        Assert.True(f.Screen.storyPopup!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(0f, f.Music.Volume);
        Assert.False(f.Screen.map!.ActiveSelf);
        // No weapon has a crosshair while the story is open; it comes back with the OK key below.
        Assert.All(f.Crosshairs(), Assert.Null);
        Assert.False(f.Pain.Enabled);
        Assert.False(f.Player.ActiveSelf);
        Assert.False(f.Host.Runtime.Service<AdsService>().BannerVisible);

        // Frozen means frozen: nothing of the level moves however long the story is read.
        var gameTime = Time.GameTime;
        // The host still runs its frames at time scale 0, which is why the O key can be handled
        // although the game time stands still.
        f.Host.Step(30);
        Assert.Equal(gameTime, Time.GameTime);

        f.Host.Input.Tap(Key.O);
        f.Host.Step();
        Assert.Equal(1f, Time.Scale);
        Assert.False(f.Screen.storyPopup.ActiveSelf);
        Assert.False(Audio.Pause);
        // The order follows the weapons: the first four take the plain crosshair and the fifth,
        // index 4, takes the scoped one.
        Assert.Equal([LevelFixture.PlainCrosshair, LevelFixture.PlainCrosshair, LevelFixture.PlainCrosshair, LevelFixture.PlainCrosshair, LevelFixture.ScopedCrosshair], f.Crosshairs());
        Assert.True(f.Pain.Enabled);
        Assert.True(f.Player.ActiveSelf);
        Assert.Equal(Normal, f.WeaponCamera.Transform.LocalPosition);
        Assert.True(f.Screen.map.ActiveSelf);
        // The screen fades in from covered.
        Assert.True(f.FadeOverlay.Alpha is > 0.9f and <= 1f);
        f.Host.StepSeconds(1.6f);
        Assert.Equal(0f, f.FadeOverlay.Alpha);
    }

    /// <summary>
    /// A win leaves the time running and does not vibrate, while a loss and a draw stop it and
    /// vibrate once. A pause is no outcome: in "win pause" the win popup stays alone on the screen,
    /// yet the time scale still drops from 1 to 0. A pause by itself shows no interstitial.
    /// </summary>
    public static TheoryData<string, int[], bool, bool, float, int, int> Outcomes => new()
    {
        // steps, popups shown, gameover, win, time scale, vibrations, interstitials
        { "win", [GamePlayScript.CompletePopup], false, true, 1f, 0, 1 },
        { "fail", [GamePlayScript.FailedPopup], true, false, 0f, 1, 1 },
        { "draw", [GamePlayScript.DrawPopup], true, false, 0f, 1, 1 },
        // A later outcome is refused whole: the flags, the time, the device and the ads stay as the first left them.
        { "win fail", [GamePlayScript.CompletePopup], false, true, 1f, 0, 1 },
        { "fail win", [GamePlayScript.FailedPopup], true, false, 0f, 1, 1 },
        { "draw win", [GamePlayScript.DrawPopup], true, false, 0f, 1, 1 },
        { "win draw", [GamePlayScript.CompletePopup], false, true, 1f, 0, 1 },
        { "fail fail", [GamePlayScript.FailedPopup], true, false, 0f, 1, 1 },
        { "win pause", [GamePlayScript.CompletePopup], false, true, 0f, 0, 1 },
        { "fail pause", [GamePlayScript.FailedPopup], true, false, 0f, 1, 1 },
        { "pause", [GamePlayScript.PausePopup], false, false, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_first_outcome_of_a_level_is_the_one_shown(string steps, int[] popups, bool gameover, bool win, float scale, int vibrations, int interstitials)
    {
        using var f = new LevelFixture(level: 2, unlocked: 4, dismissStory: true);
        // Switched off beforehand, so that finding it enabled at the end proves the ending turned
        // it on.
        f.Canvas.Enabled = false;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "win": f.Screen.LevelWin(); break;
                case "fail": f.Screen.LevelFail(); break;
                case "draw": f.Screen.Draw(); break;
                case "pause": f.Screen.BtnPause(); break;
            }
            // Each step gets a frame of its own, so a later outcome meets a level that has already
            // settled the first one.
            f.Host.Step();
        }

        Assert.Equal(popups, f.ShownPopups());
        Assert.Equal((gameover, win), (f.Gm.gameover, f.Gm.win));
        Assert.Equal(scale, Time.Scale);
        Assert.Equal(vibrations, f.Host.Device.Vibrations);
        Assert.Equal(interstitials, f.Host.Runtime.Service<AdsService>().InterstitialsShown);
        // Every ending and every pause stops the sound and hides the aim and the map.
        Assert.True(Audio.Pause);
        Assert.All(f.Crosshairs(), Assert.Null);
        Assert.False(f.Screen.map!.ActiveSelf);
        // Only an ending has to bring the canvas back and take the fade overlay away, so the row
        // with a pause alone is left out.
        if (steps != "pause")
        {
            Assert.True(f.Canvas.Enabled);
            Assert.False(f.FadeOverlay.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_win_keeps_the_level_running_behind_its_popup_and_level_seven_has_its_own()
    {
        using var f = new LevelFixture(level: 7, unlocked: 7, dismissStory: true);
        var gameTime = Time.GameTime;
        f.Screen.LevelWin();
        f.Host.Step(10);
        Assert.Equal([GamePlayScript.LastLevelCompletePopup], f.ShownPopups());
        Assert.True(Time.GameTime > gameTime);
        // Level 7 is the last one: the win has no eighth level to unlock and the stored number
        // stays where it was.
        Assert.Equal(7, _PlayerPrefs.GetLevelNumber());
    }

    [Fact]
    public void Pause_and_resume_freeze_and_give_back_time_sound_aim_and_map()
    {
        using var f = new LevelFixture(dismissStory: true);
        f.Screen.BtnPause();
        Assert.Equal([GamePlayScript.PausePopup], f.ShownPopups());
        Assert.Equal(0f, Time.Scale);
        Assert.True(Audio.Pause);

        f.Screen.BtnResume();
        Assert.Empty(f.ShownPopups());
        Assert.Equal(1f, Time.Scale);
        Assert.False(Audio.Pause);
        Assert.True(f.Screen.map!.ActiveSelf);
        // Index 4 is the weapon with the scope, so this also shows that resuming gives back each
        // weapon's own crosshair and not one for all.
        Assert.Equal(LevelFixture.ScopedCrosshair, f.Scopes[4].DefaultCrosshair);
        Assert.True(f.Screen.click!.IsPlaying);
    }

    [Fact]
    public void A_bomb_blackout_loses_the_level_two_seconds_later_unless_it_is_lost_already()
    {
        using var f = new LevelFixture(dismissStory: true);
        // Opened here so that the loss has a mini game to close.
        f.Setup.MiniGame!.SetActive(true);
        f.Screen.BlackOut();
        Assert.True(f.Explosion.IsPlaying);
        Assert.True(f.Screen.dummyFadeImage!.ActiveSelf);
        Assert.False(f.Screen.map!.ActiveSelf);
        // The two waits straddle the delay: nothing is shown at 1.9 seconds, and the popup is
        // there at 2.1.
        f.Host.StepSeconds(1.9f);
        Assert.Empty(f.ShownPopups());
        f.Host.StepSeconds(0.2f);
        Assert.Equal([GamePlayScript.FailedPopup], f.ShownPopups());
        Assert.False(f.Setup.MiniGame.ActiveSelf);
        Assert.False(f.Screen.dummyFadeImage.ActiveSelf);
        Assert.Equal(0f, Time.Scale);

        // Once lost, a late loss by the bomb changes nothing.
        f.Screen.dummyFadeImage.SetActive(true);
        f.Screen.GameLose();
        // The image was switched on again as a marker. A loss that is carried out switches it off,
        // as seen above, so finding it still on shows that GameLose turned back before doing
        // anything.
        Assert.True(f.Screen.dummyFadeImage.ActiveSelf);
        Assert.Equal(1, f.Host.Device.Vibrations);
    }

    /// <summary>
    /// In these rows the weapon count afterwards is the mode-1 unlocked level after the win plus
    /// one, at most 6. Winning level 2 with 2 unlocked gives level 3 and so 4 weapons; with 5
    /// unlocked the same win unlocks nothing but still lifts the weapons to 6. A mode-2 win goes by
    /// the unchanged mode-1 level: 3 gives 4 weapons, and 1 leaves them at 2.
    /// </summary>
    [Theory]
    // mode, current, unlocked, mode-1 unlocked, weapons -> unlocked after, weapons after
    [InlineData(1, 1, 1, 1, 2, 2, 3)]
    [InlineData(1, 2, 2, 2, 3, 3, 4)]
    [InlineData(1, 4, 4, 4, 5, 5, 6)]
    [InlineData(1, 5, 5, 5, 6, 6, 6)]
    [InlineData(1, 6, 6, 6, 6, 7, 6)]
    [InlineData(1, 7, 7, 7, 6, 7, 6)]
    [InlineData(1, 2, 5, 5, 5, 5, 6)]
    // A count behind the mode-1 level, or never created, catches up with the win.
    [InlineData(1, 2, 5, 5, 4, 5, 6)]
    [InlineData(1, 1, 1, 1, 0, 2, 3)]
    [InlineData(2, 3, 3, 3, 3, 4, 4)]
    [InlineData(2, 3, 3, 1, 2, 4, 2)]
    [InlineData(2, 7, 7, 2, 2, 7, 3)]
    public void A_win_unlocks_the_next_level_only_from_the_highest_and_may_add_a_weapon(
        int mode, int current, int unlocked, int modeOneUnlocked, int weapons, int unlockedAfter, int weaponsAfter)
    {
        using var f = new LevelFixture(mode, current, unlocked, weapons, dismissStory: true);
        // The fixture's unlocked number belongs to the mode being played, so the mode-1 number
        // needs a write of its own in mode 2. In the mode-1 rows the two columns are equal.
        if (mode == 2)
            _PlayerPrefs.SetLevelNumber(modeOneUnlocked);
        f.Screen.LevelWin();
        Assert.Equal(unlockedAfter, LevelProgress.UnlockedLevel);
        Assert.Equal(weaponsAfter, _PlayerPrefs.GetWeapon());
        if (mode == 2)
            Assert.Equal(modeOneUnlocked, _PlayerPrefs.GetLevelNumber());
        // Winning never moves the current level by itself, so a replay from the win popup plays
        // the same level again.
        Assert.Equal(current, LevelProgress.CurrentLevel);
    }

    [Fact]
    public void A_win_after_a_loss_unlocks_nothing()
    {
        using var f = new LevelFixture(level: 2, unlocked: 2, weapons: 2, dismissStory: true);
        f.Screen.LevelFail();
        f.Screen.LevelWin();
        // The same win without the loss would have given level 3 and 4 weapons.
        Assert.Equal((2, 2), (_PlayerPrefs.GetLevelNumber(), _PlayerPrefs.GetWeapon()));
    }

    [Fact]
    public void Every_third_win_offers_the_rating_until_the_player_rates()
    {
        using var f = new LevelFixture(dismissStory: true);
        var offers = new List<bool>();
        for (var win = 1; win <= 12; win++)
        {
            // Fetched in each round, because the replay at the end of the round before has put a
            // new screen in its place.
            var screen = GamePlayScript.Static!;
            screen.LevelWin();
            // Asked again, the level is still won once.
            screen.LevelWin();
            var rating = screen.popups[GamePlayScript.RatePopup];
            offers.Add(rating.ActiveSelf);
            // The player rates at the third offer, so the win that would have brought the fourth,
            // number 12, must stay without one.
            if (win == 9)
            {
                screen.BtnRateUs();
                Assert.False(rating.ActiveSelf);
            }
            screen.BtnReplay();
            f.Host.Step(2);
        }
        Assert.Equal([false, false, true, false, false, true, false, false, true, false, false, false], offers);
        Assert.Equal(1, _PlayerPrefs.GetRateUs());
        Assert.Equal("https://defuse.example/store/defuse", Assert.Single(f.Host.Device.Opened).AbsoluteUri);
        // Wins 10 to 12 came after the rating and were not counted.
        Assert.Equal(0, f.Gm.CountForRateUs);
    }

    [Fact]
    public void A_player_who_rated_before_is_never_asked_and_the_count_stands_still()
    {
        using var f = new LevelFixture(rate: 1, dismissStory: true);
        for (var win = 0; win < 3; win++)
            f.Screen.LevelWin();
        // Repeated calls count as one win, so this loop would not reach an offer in any case; the
        // count below is what shows that wins are no longer counted.
        Assert.False(f.Popup(GamePlayScript.RatePopup).ActiveSelf);
        Assert.Equal(0, f.Gm.CountForRateUs);
    }

    [Fact]
    public void The_win_count_for_the_rating_carries_over_a_replay()
    {
        using var f = new LevelFixture(dismissStory: true);
        var first = f.Screen;
        first.LevelWin();
        first.BtnReplay();
        f.Host.Step(2);
        // The screen is a new object after each replay, so the count has to be kept outside it to
        // reach three.
        Assert.NotSame(first, GamePlayScript.Static);
        GamePlayScript.Static!.LevelWin();
        GamePlayScript.Static.BtnReplay();
        f.Host.Step(2);
        GamePlayScript.Static!.LevelWin();
        Assert.True(GamePlayScript.Static.popups[GamePlayScript.RatePopup].ActiveSelf);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(6, 7)]
    [InlineData(7, 7)]
    public void The_n_key_on_the_win_popup_moves_to_the_next_level_and_reloads_the_scene(int level, int next)
    {
        using var f = new LevelFixture(level: level, unlocked: 2, dismissStory: true);
        var before = f.Screen;
        // The popup is opened without a win, which keeps the unlocked level at 2 and shows that N
        // moves only the current level.
        f.Popup(GamePlayScript.CompletePopup).SetActive(true);
        f.Host.Input.Tap(Key.N);
        f.Host.Step();
        // The first frame handles the key and shows the loading image while the old screen is
        // still there; the new scene stands after the next frame.
        Assert.True(before.loading!.ActiveSelf);
        Assert.Equal(next, _PlayerPrefs.GetCurrentLevelNumber());
        Assert.Equal(2, _PlayerPrefs.GetLevelNumber());

        f.Host.Step();
        Assert.Equal("Level", Scenes.Active.Name);
        Assert.NotSame(before, GamePlayScript.Static);
        Assert.True(Game_Controller.Static!.LPlay[next - 1].ActiveSelf);
        Assert.True(GamePlayScript.Static!.storyPopup!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void Replay_after_a_loss_starts_the_same_level_clean()
    {
        using var f = new LevelFixture(mode: 2, level: 5, unlocked: 5, dismissStory: true);
        // A leftover from the lost level, which the reload must set back to zero together with the
        // flags.
        f.Gm.EnemyCounter = 9;
        f.Screen.LevelFail();
        f.Screen.BtnReplay();
        // The loss stopped the time, and the replay must start it again at once, before the new
        // scene is loaded.
        Assert.Equal(1f, Time.Scale);
        Assert.True(f.Screen.loading!.ActiveSelf);
        f.Host.Step(2);
        Assert.Equal((false, false, 0), (f.Gm.gameover, f.Gm.win, f.Gm.EnemyCounter));
        Assert.True(Game_Controller.Static!.LPlay[4].ActiveSelf);
        Assert.Equal(5, _PlayerPrefs.GetCurrentLevelNumberM2());
    }

    [Fact]
    public void Menu_goes_back_to_the_main_menu_with_the_banner_and_an_interstitial()
    {
        using var f = new LevelFixture(dismissStory: true);
        // Leaving from a pause makes the menu button responsible for the time scale, which would
        // otherwise stay at 0.
        f.Screen.BtnPause();
        f.Screen.BtnMenu();
        Assert.Equal(1f, Time.Scale);
        Assert.True(f.Screen.loading!.ActiveSelf);
        f.Host.Step();
        Assert.Equal(SceneNames.MainMenu, Scenes.Active.Name);
        Assert.True(f.Host.Runtime.Service<AdsService>().BannerVisible);
        Assert.Equal(1, f.Host.Runtime.Service<AdsService>().InterstitialsShown);
    }

    [Fact]
    public void Missing_content_is_logged_and_the_screen_goes_on()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        // No popup, map, sound or story is assigned, so each call below runs into references that
        // are null.
        var screen = new SceneObject("GamePlayScript").AddComponent<GamePlayScript>();
        host.Step();
        screen.BtnPause();
        screen.LevelWin();
        screen.LevelFail();
        screen.BtnOk();
        Assert.True(host.Log.Contains("the Pause popup (place 0) is missing"));
        // The pause may have stopped the time; BtnOk comes last, and a running time shows that it
        // was carried out in spite of the gaps.
        Assert.Equal(1f, Time.Scale);
    }
}

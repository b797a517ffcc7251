/*
 * Plays levels in a headless game and checks how each is won or lost, and what keys and buttons do
 * at that point. A test gets a running host from Begin, or from LockLevel when the bomb matters,
 * brings about an outcome with Win, Die or damage to the briefcase, and steps frames until the
 * popup shows. Screen looks up the current gameplay screen afresh at each use, so a test that
 * expects a reload keeps the old screen in a local first and passes it to AssertReloaded, which
 * waits for a different one.
 */
using Defuse.Content.Minigame;
using Defuse.Content.Tests.Menus;
using Defuse.Content.Tests.Minigame;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>How a level ends on the gameplay screen, and what its keys do there, played through the player's input.</summary>
public sealed class OutcomeTests
{
    /// <summary>
    /// The mode and level numbers are written after the host starts and before the gameplay scene
    /// loads. With dismissStory false the story popup is still up on return. The caller owns the
    /// host and must dispose it.
    /// </summary>
    internal static HeadlessHost Begin(HeadlessOptions? options = null, bool dismissStory = true)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, options ?? new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetLevelNumber(7);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        if (dismissStory)
        {
            game.Click("BtnOK");
            game.StepSeconds(1.6f);
        }
        return game;
    }

    private static GamePlayScript Screen => GamePlayScript.Static!;

    private static bool Showing(int popup) => Screen.popups[popup].ActiveInHierarchy;

    /// <summary>
    /// Sets the kill counter to the played level's target instead of shooting enemies, then steps
    /// until the win popup shows, allowing one second beyond WinDelay.
    /// </summary>
    private static void Win(HeadlessHost game)
    {
        GameManager.Instance.EnemyCounter = KillTargets.For(LevelProgress.PlayedLevel);
        Assert.True(game.RunUntil(() => Showing(GamePlayScript.CompletePopup), CheckLevelCompletion.WinDelay + 1f), "no win popup");
    }

    /// <summary>
    /// Asserts nothing itself, because the same blow is also dealt after a win, where the player
    /// must stay up. Callers check the result that fits their case.
    /// </summary>
    internal static void Die(HeadlessHost game)
    {
        Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!.Damage(500f);
        game.Step(3);
    }

    /// <summary>
    /// A reload is recognised by a new screen instance, so the caller must have captured the old
    /// one before the key or click. Level counts from 1 while LPlay is indexed from 0: level 2 must
    /// have LPlay[1] active.
    /// </summary>
    private static void AssertReloaded(HeadlessHost game, GamePlayScript before, int level)
    {
        Assert.True(game.RunUntil(() => GamePlayScript.Static != before, 3f), "the level was not loaded again");
        game.Step();
        Assert.Equal(level, _PlayerPrefs.GetCurrentLevelNumber());
        Assert.True(Game_Controller.Static!.LPlay[level - 1].ActiveSelf);
        Assert.True(Screen.storyPopup!.ActiveSelf);
    }

    /// <summary>
    /// The time scale of 1 and the closed pause menu show that the press which dismissed the story
    /// was not also taken as a request to pause.
    /// </summary>
    [Theory]
    [InlineData(Key.O)]
    [InlineData(Key.Escape)]
    public void The_story_popup_takes_O_and_Escape_as_its_OK_and_one_Escape_does_nothing_more(Key key)
    {
        using var game = Begin(dismissStory: false);
        game.Input.Tap(key);
        game.Step(2);
        Assert.False(Screen.storyPopup!.ActiveSelf);
        Assert.True(Game_Controller.Static!.Player!.ActiveSelf);
        Assert.Equal(1f, Time.Scale);
        Assert.False(Screen.IsPauseMenuOpen);
    }

    /// <summary>
    /// The same screen instance and an unchanged level number together show that nothing was
    /// reloaded. With the developer tools on, the same key does move on.
    /// </summary>
    [Fact]
    public void N_does_nothing_while_the_level_is_being_played()
    {
        using var game = Begin();
        var screen = Screen;
        game.Input.Tap(Key.N);
        game.Step(3);
        Assert.Same(screen, Screen);
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumber());
    }

    /// <summary>
    /// O accepts the story popup, so it is tried here to prove that it neither revives the player
    /// nor restarts time once the level is lost.
    /// </summary>
    [Fact]
    public void O_after_a_death_leaves_the_player_down_behind_the_failure_popup()
    {
        using var game = Begin();
        Die(game);
        game.Input.Tap(Key.O);
        game.Step(3);
        Assert.False(Game_Controller.Static!.Player!.ActiveSelf);
        Assert.True(Showing(GamePlayScript.FailedPopup));
        Assert.Equal(0f, Time.Scale);
    }

    [Fact]
    public void N_on_the_win_popup_waits_for_the_rating_popup_over_it_which_one_Escape_closes()
    {
        using var game = Begin();
        // One short of the count that triggers the offer, so the win below brings up the rating
        // popup over the win popup.
        GameManager.Instance.CountForRateUs = GamePlayScript.WinsPerRatingOffer - 1;
        Win(game);
        Assert.True(Showing(GamePlayScript.RatePopup));
        var screen = Screen;
        game.Input.Tap(Key.N);
        game.Step(2);
        Assert.Same(screen, Screen);

        // Closes just the upper popup. The win popup stays, and now N reaches it and loads level
        // 2.
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(Showing(GamePlayScript.RatePopup));
        Assert.True(Showing(GamePlayScript.CompletePopup));
        game.Input.Tap(Key.N);
        game.Step();
        AssertReloaded(game, screen, 2);
    }

    [Fact]
    public void With_the_developers_tools_N_moves_on_from_anywhere()
    {
        // The setting goes in through the host's options, so it is in place before the game
        // starts. No win is staged: N is pressed in the middle of play.
        var settings = DefuseSettings.Defaults(new Logger());
        settings.Set(DefuseSettings.DevToolsSetting, "true");
        using var game = Begin(new HeadlessOptions { EchoErrors = false, Settings = settings });
        var screen = Screen;
        game.Input.Tap(Key.N);
        game.Step();
        AssertReloaded(game, screen, 2);
    }

    /// <summary>
    /// Skips Begin on purpose, since Begin would write the mode and level numbers. The game starts
    /// straight in the gameplay scene, and the win alone must raise the stored level number to 2.
    /// </summary>
    [Fact]
    public void Next_level_after_a_level_started_by_itself_on_a_fresh_store_plays_level_two()
    {
        using var game = HeadlessGame.Start(SceneNames.GamePlayMode1, new HeadlessOptions { EchoErrors = false });
        game.Step(2);
        game.Click("BtnOK");
        game.StepSeconds(1.6f);
        Win(game);
        Assert.Equal(2, _PlayerPrefs.GetLevelNumber());
        var screen = Screen;
        game.Click("BtnNEXTLEVEL");
        AssertReloaded(game, screen, 2);
    }

    /// <summary>
    /// The damage that otherwise loses the level must change nothing once it is won: the player
    /// stays active, gameover stays false and the next level button still works.
    /// </summary>
    [Fact]
    public void A_death_behind_the_win_popup_leaves_the_win_and_its_buttons()
    {
        using var game = Begin();
        Win(game);
        // A turret's bullet already in flight.
        Die(game);
        Assert.True(Showing(GamePlayScript.CompletePopup));
        Assert.False(Showing(GamePlayScript.FailedPopup));
        Assert.False(GameManager.Instance.gameover);
        Assert.True(Game_Controller.Static!.Player!.ActiveSelf);
        var screen = Screen;
        game.Click("BtnNEXTLEVEL");
        AssertReloaded(game, screen, 2);
    }

    /// <summary>
    /// The pause check reads the screen captured before the key press, the one that received
    /// Escape. The replay must stay on level 1.
    /// </summary>
    [Fact]
    public void Escape_on_the_failure_popup_replays_the_level_and_opens_no_pause()
    {
        using var game = Begin();
        Die(game);
        var screen = Screen;
        game.Input.Tap(Key.Escape);
        game.Step();
        Assert.False(screen.IsPauseMenuOpen);
        AssertReloaded(game, screen, 1);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("death")]
    public void An_outcome_popup_gives_back_the_mouse_taken_for_looking(string outcome)
    {
        using var game = Begin();
        game.Input.Click(new Vector2(640, 300));
        game.Step(2);
        // Confirms that the click really locked the cursor. Without this the final check could
        // pass on a cursor that was never taken.
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        if (outcome == "win")
            Win(game);
        else
            Die(game);
        game.Step();
        Assert.NotEqual(CursorLockMode.Locked, Input.CursorLock);
        Assert.True(Input.CursorVisible);
    }

    [Fact]
    public void The_bomb_going_off_ends_the_fight_and_a_death_before_its_popup_is_no_second_loss()
    {
        using var game = LockLevel.Armed();
        var player = Game_Controller.Static!.Player!;
        // Damage equal to the briefcase's whole health destroys it in one hit.
        LockLevel.Briefcase().GetComponent<DamageHandler>()!.Damage(new DamageInfo(BriefcaseBomb.Health, player.Transform));
        game.Step();
        Assert.True(Ceasefire.Holds);
        // Falls between the explosion and its popup. The popup must still blame the briefcase, and
        // a single vibration shows that the loss was not handled twice.
        Die(game);
        Assert.True(game.RunUntil(() => Showing(GamePlayScript.FailedPopup), 3f), "no failure popup");
        var text = Screen.popups[GamePlayScript.FailedPopup].Transform.FindDeep("Body")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Contains("briefcase was shot", text, StringComparison.Ordinal);
        Assert.Equal(1, game.Device.Vibrations);
        // The blackout lifted before the popup, as for any loss to the bomb.
        Assert.False(Screen.dummyFadeImage!.ActiveSelf);
    }

    /// <summary>
    /// Pairs each cause with a fragment of the popup's text, matched with case. A cause added here
    /// also needs its own branch in the test's switch, because the default branch shoots the
    /// briefcase.
    /// </summary>
    public static TheoryData<FailCause, string> Causes => new()
    {
        { FailCause.Death, "You went down" },
        { FailCause.WrongPattern, "Wrong pattern" },
        { FailCause.TimeOut, "Time ran out" },
        { FailCause.BombDestroyed, "briefcase was shot" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void Every_loss_names_its_cause_on_the_failure_popup(FailCause cause, string says)
    {
        HeadlessHost game;
        switch (cause)
        {
            case FailCause.Death:
                game = Begin();
                Die(game);
                break;
            case FailCause.WrongPattern:
                game = LockLevel.Open();
                // The target entered backwards is a wrong pattern as long as it does not read the
                // same both ways: 1, 2, 3 would be typed as 3, 2, 1.
                LockLevel.Type(game, [.. NewLinePath.Static!.Target.Reverse()]);
                break;
            case FailCause.TimeOut:
                game = LockLevel.Open();
                // Steps through the timer's full starting time without entering a pattern, so it
                // runs out.
                game.StepSeconds(TimeHandler.StartSeconds);
                break;
            default:
                game = LockLevel.Armed();
                LockLevel.Briefcase().GetComponent<DamageHandler>()!.Damage(new DamageInfo(BriefcaseBomb.Health, Game_Controller.Static!.Player!.Transform));
                break;
        }
        // The host is assigned in the switch branches and so cannot be declared with using there;
        // this second variable disposes it when the test ends.
        using var owned = game;
        if (cause is FailCause.WrongPattern or FailCause.TimeOut)
        {
            // The explosion darkens the screen with nothing of the lock left over it.
            Assert.True(game.RunUntil(() => Screen.dummyFadeImage!.ActiveSelf, 3f), "no blackout");
            Assert.False(NewLinePath.Static!.canvas!.GetComponent<Canvas>()!.Enabled, "the lock's controls hang over the blackout");
        }
        Assert.True(game.RunUntil(() => Showing(GamePlayScript.FailedPopup), 6f), "no failure popup");
        var text = Screen.popups[GamePlayScript.FailedPopup].Transform.FindDeep("Body")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Contains(says, text, StringComparison.Ordinal);
        // The three bomb losses share a phrase about the explosion, and none may carry the wording
        // of an ordinary death.
        if (cause != FailCause.Death)
        {
            Assert.DoesNotContain("went down", text, StringComparison.Ordinal);
            Assert.Contains("bomb went off", text, StringComparison.Ordinal);
        }
    }
}

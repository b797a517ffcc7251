/*
 * Plays the first level headlessly through simulated clicks and keys and checks who has the mouse:
 * captured for looking and firing, or free for popups and buttons. Tests get a running game and
 * its player from Begin, and most then use TakeMouseThenFire as a probe. The probe needs a free
 * mouse at its start and leaves it captured with one more shot fired, so it can run again only
 * after something has freed the mouse. Capture is read from static state, while shots are summed
 * over one player's weapons, so a reloaded level needs its new player.
 */
using Defuse.Content.Tests.Menus;
using Defuse.Fps.Damage;
using Defuse.Fps.Input;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.Services;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The mouse taken for looking and given back around the level's popups, played through clicks and keys.</summary>
public sealed class MouseCaptureTests
{
    /// <summary>Open view in the middle right: on the look area when the touch controls show, on nothing otherwise.</summary>
    private static readonly Vector2 View = new(900f, 300f);

    /// <summary>A popup's backdrop, away from its panel and buttons.</summary>
    private static readonly Vector2 Backdrop = new(60f, 660f);

    /// <summary>
    /// Starts on the main menu, so that the mode, level, weapon and touch options are set before
    /// PlayLevel brings the level up with them. The caller owns the returned game and has to
    /// dispose it.
    /// </summary>
    private static (HeadlessHost Game, SceneObject Player) Begin(TouchControlsMode touch = TouchControlsMode.Auto)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetWeapon(6);
        // The assault rifle: every click that reaches the gun fires a shot.
        _PlayerPrefs.SetChosenWeapon(1);
        PlayerOptions.Current!.Change(PlayerOptions.Active with { TouchControls = touch });
        return (game, game.PlayLevel());
    }

    /// <summary>
    /// Sums over the inactive weapons too, so the count does not depend on which gun is in hand or
    /// drop when one is put away.
    /// </summary>
    private static int Shots(SceneObject player) => player.GetComponentsInChildren<WeaponShooter>(includeInactive: true).Sum(s => s.ShotsFired);

    /// <summary>
    /// Steps three frames after the click, so that callers check the state after the game has had
    /// time to answer it.
    /// </summary>
    private static void Click(HeadlessHost game, Vector2 at, bool withinFrame)
    {
        if (withinFrame)
            game.Input.ClickWithinFrame(at);
        else
            game.Input.Click(at);
        game.Step(3);
    }

    /// <summary>The first click into the view only takes the mouse; the next one fires.</summary>
    private static void TakeMouseThenFire(HeadlessHost game, SceneObject player, bool withinFrame = false)
    {
        // With the mouse already captured the first click would fire, so a free mouse is a
        // precondition.
        Assert.False(VirtualJoystick.MouseCaptured);
        var before = Shots(player);
        Click(game, View, withinFrame);
        Assert.True(VirtualJoystick.MouseCaptured, "the click did not take the mouse");
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.Equal(before, Shots(player));
        // The pause lets a late shot from the first click show up: the last check wants exactly
        // one more than the count taken before both clicks.
        game.StepSeconds(0.3f);
        Click(game, View, withinFrame);
        game.StepSeconds(0.3f);
        Assert.Equal(before + 1, Shots(player));
    }

    /// <summary>
    /// The joystick's flag, the cursor lock and the cursor's visibility have to agree; a mouse
    /// freed in only one of them fails.
    /// </summary>
    private static void AssertMouseFree()
    {
        Assert.False(VirtualJoystick.MouseCaptured);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);
    }

    /// <summary>
    /// Each row holds the popup to raise, the button that leaves it, and whether the same level is
    /// playable afterwards. The win and failure rows say false because their buttons end the level,
    /// so its player is not probed again.
    /// </summary>
    public static TheoryData<string, string, bool> Popups => new()
    {
        // The win's popup and an ad come while the level runs on; the pause and the loss freeze it.
        { "win", "BtnNEXTLEVEL", false },
        { "interstitial", "Close", true },
        { "pause", "BtnRESUME", true },
        { "failure", "BtnREPLAY", false },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_frees_the_mouse_and_its_clicks_never_fire(string popup, string button, bool levelGoesOn)
    {
        var (game, player) = Begin();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game.
        using var owned = game;
        // Captures the mouse first, so that finding it free later shows that the popup released
        // it.
        TakeMouseThenFire(game, player);
        switch (popup)
        {
            case "win":
                // Setting the counter to the target wins without a fight; the wait then runs half
                // a second past the win's delay.
                GameManager.Instance.EnemyCounter = KillTargets.Current;
                game.StepSeconds(CheckLevelCompletion.WinDelay + 0.5f);
                Assert.True(MenuDriver.Showing("CompletePopup"));
                Assert.Equal(1f, Time.Scale);
                break;
            case "interstitial":
                var ads = game.Runtime.Service<AdsService>();
                ads.Initialize();
                // Pacing is switched off so that it cannot hold the ad back, and the wait below
                // outlasts the loading time.
                ads.PaceInterstitials = false;
                game.StepSeconds(AdsService.LoadSeconds + 0.1f);
                Assert.True(ads.ShowInterstitial());
                game.Step();
                break;
            case "pause":
                game.Input.Tap(Key.Escape);
                game.Step(2);
                break;
            default:
                player.GetComponent<PlayerDamageHandler>()!.Damage(99f);
                game.StepSeconds(3f);
                Assert.True(MenuDriver.Showing("FailedPopup"));
                break;
        }
        AssertMouseFree();

        // The level's guns, counted also once a button has ended the level.
        var guns = player.GetComponentsInChildren<WeaponShooter>(includeInactive: true);
        // Taken once the popup is up, so neither the backdrop click nor the button click below may
        // add a shot.
        var shots = guns.Sum(g => g.ShotsFired);
        Click(game, Backdrop, withinFrame: false);
        Assert.False(VirtualJoystick.MouseCaptured, "a click on the popup's backdrop took the mouse");
        game.Click(button);
        game.StepSeconds(0.3f);
        Assert.Equal(shots, guns.Sum(g => g.ShotsFired));
        Assert.False(VirtualJoystick.MouseCaptured);
        if (levelGoesOn)
        {
            // The button's own click must not capture the mouse either: it takes a further click
            // into the view, which the probe makes.
            AssertMouseFree();
            TakeMouseThenFire(game, player);
        }
    }

    [Fact]
    public void After_a_replay_the_first_click_into_the_new_level_only_takes_the_mouse()
    {
        var (game, player) = Begin();
        using var owned = game;
        TakeMouseThenFire(game, player);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click("BtnREPLAY");
        game.Step(3);
        game.PastStory();
        AssertMouseFree();
        // The player is looked up again because the replay loaded the level anew; the old one's
        // guns would not count the new shots.
        TakeMouseThenFire(game, Game_Controller.Static!.Player!);
    }

    [Fact]
    public void With_touch_controls_always_shown_a_resume_from_p_takes_the_mouse_back_on_a_click_that_does_not_fire()
    {
        var (game, player) = Begin(TouchControlsMode.Always);
        using var owned = game;
        Assert.True(MenuDriver.Showing("LookArea"));
        // The mouse works the FIRE button as a finger would, even with a click shorter than a frame, and keeps free.
        var fire = game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == "FireButton").ScreenRect.Center;
        // The single click on FIRE must both shoot and leave the mouse free, which also meets the
        // probe's precondition below.
        var before = Shots(player);
        Click(game, fire, withinFrame: true);
        game.StepSeconds(0.3f);
        Assert.Equal(before + 1, Shots(player));
        Assert.False(VirtualJoystick.MouseCaptured);
        TakeMouseThenFire(game, player);

        game.Input.Tap(Key.P);
        game.Step(3);
        AssertMouseFree();
        game.Input.Tap(Key.P);
        game.Step(3);
        // A time scale of 1 shows that the second P resumed the level, so the probe's clicks go to
        // the view and not to a paused game.
        Assert.Equal(1f, Time.Scale);
        TakeMouseThenFire(game, player);

        // The mouse looks again: the view turns with it.
        var yaw = player.Transform.Rotation;
        game.Input.MoveMouse(new Vector2(200f, 0f));
        game.Step(5);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // below 0.999 means a turn of more than about 5 degrees.
        Assert.True(Quaternion.Dot(yaw, player.Transform.Rotation) < 0.999f, "the mouse did not turn the view");
    }

    [Theory]
    [InlineData(TouchControlsMode.Always)]
    [InlineData(TouchControlsMode.Never)]
    public void The_click_that_takes_the_mouse_does_not_turn_the_view_by_the_motion_that_came_with_it(TouchControlsMode touch)
    {
        var (game, _) = Begin(touch);
        using var owned = game;
        // Parks the pointer and lets it settle, so that the only motion left to judge is the one
        // that comes with the press.
        game.Input.MovePointer(View);
        game.Step(3);
        var view = SceneObject.FindComponent<Defuse.Fps.View.FpsCamera>()!;
        var (yaw, pitch) = (view.Yaw, view.Pitch);
        // A hand moves a little as it clicks: the press comes in the same frame as that motion.
        game.Input.MovePointer(View + new Vector2(80f, -60f));
        // No step runs between the move and the press, which puts both in one frame; a step here
        // would test something else.
        game.Input.PointerDown();
        game.Step(3);
        game.Input.PointerUp();
        game.Step(3);
        Assert.True(VirtualJoystick.MouseCaptured);
        // Compared exactly, with no tolerance: even a slight turn from the press, the hold or the
        // release fails.
        Assert.Equal((yaw, pitch), (view.Yaw, view.Pitch));
    }

    [Fact]
    public void A_captured_mouse_fires_wherever_its_hidden_pointer_has_wandered_and_presses_no_button()
    {
        var (game, player) = Begin(TouchControlsMode.Always);
        using var owned = game;
        TakeMouseThenFire(game, player);
        var hub = player.GetComponent<Defuse.Fps.Hub.PlayerEventHub>()!;
        // Looking about moves the window's hidden pointer too; over the pause and jump buttons a click only fires.
        foreach (var name in new[] { "BtnPause", "BtnJUMP" })
        {
            var at = game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == name).ScreenRect.Center;
            var before = Shots(player);
            game.StepSeconds(0.3f);
            Click(game, at, withinFrame: false);
            game.StepSeconds(0.3f);
            // The shot alone is not enough: a click that reached both the gun and the button would
            // pass here and fail on the pause or jump check below.
            Assert.Equal(before + 1, Shots(player));
            Assert.False(GamePlayScript.Static!.IsPauseMenuOpen, $"the click on {name} paused");
            Assert.False(hub.Jump.Active, $"the click on {name} jumped");
            Assert.True(VirtualJoystick.MouseCaptured);
        }
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_take_the_mouse_fire_and_press_the_pause_menu()
    {
        var (game, player) = Begin();
        using var owned = game;
        TakeMouseThenFire(game, player, withinFrame: true);

        game.Input.TapWithinFrame(Key.Escape);
        game.Step(2);
        Assert.True(GamePlayScript.Static!.IsPauseMenuOpen);
        game.StepSeconds(0.5f);
        // The button's centre is read from the layout after the menu has been up for half a
        // second, so the click goes where the button is by then.
        var resume = game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == "BtnRESUME").ScreenRect.Center;
        Click(game, resume, withinFrame: true);
        Assert.False(GamePlayScript.Static!.IsPauseMenuOpen);
        TakeMouseThenFire(game, player, withinFrame: true);
    }

    [Theory]
    [InlineData(Key.Backspace)]
    [InlineData(Key.Enter)]
    public void A_key_that_frees_the_cursor_gives_the_mouse_back_and_the_click_that_takes_it_again_does_not_fire(Key key)
    {
        var (game, player) = Begin();
        using var owned = game;
        TakeMouseThenFire(game, player);
        game.Input.Tap(key);
        game.Step(3);
        AssertMouseFree();
        Assert.False(GamePlayScript.Static!.IsPauseMenuOpen, $"{key} opened the pause menu");
        TakeMouseThenFire(game, player);
        // Pressed again and again, the key only frees and takes the mouse: it never lands on the pause button.
        for (var i = 0; i < 4; i++)
        {
            // The probe above left the mouse captured, so the four rounds go from captured to
            // free, to captured, to free and back to captured. Comparing with the state before
            // each tap catches a key that works only once.
            var captured = VirtualJoystick.MouseCaptured;
            game.Input.Tap(key);
            game.Step(3);
            Assert.NotEqual(captured, VirtualJoystick.MouseCaptured);
            Assert.False(GamePlayScript.Static!.IsPauseMenuOpen, $"{key} opened the pause menu");
        }
    }
}

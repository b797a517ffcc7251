/*
 * Opens the pattern lock of mode-2 level 1 through LockLevel, pauses over it and checks what the
 * player sees and which keys still count. The tests read three things: whether the pause menu is
 * open, the countdown, and lineCounter, the number of points joined so far. Leaving the menu is
 * covered by resume, P, the gamepad, replay and main menu, and the last test covers level keys
 * that must stay dead while the lock is up.
 */
using Defuse.Content.Tests.Menus;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Minigame;

/// <summary>The pause menu over the pattern lock: every way in shows a menu that works, and the countdown waits for it.</summary>
public sealed class LockPauseTests
{
    public static TheoryData<string> WaysIn => ["Escape", "P", "PauseButton", "LostFocus"];

    /// <summary>
    /// Each way ends with enough frames for the menu to be open when it returns; an unknown name
    /// falls through to the lost-focus case.
    /// </summary>
    private static void PauseBy(HeadlessHost game, string way)
    {
        switch (way)
        {
            case "Escape":
                game.Input.Tap(Key.Escape);
                game.Step(2);
                break;
            case "P":
                game.Input.Tap(Key.P);
                game.Step(2);
                break;
            case "PauseButton":
                game.Click("BtnPause");
                break;
            default:
                // Focus comes back before the checks, so the menu has to stay open after the
                // window is active again.
                game.Input.Focus(false);
                game.Step(2);
                game.Input.Focus(true);
                game.Step();
                break;
        }
    }

    /// <summary>
    /// Looks in the interface's current layout rather than at an object's active flag, so it tells
    /// what is laid out for drawing.
    /// </summary>
    private static bool OnScreen(HeadlessHost game, string name) =>
        game.Runtime.Interface.Layout().Any(e => e.Graphic.SceneObject.Name == name);

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void Every_way_of_pausing_the_lock_shows_the_menu_and_holds_the_countdown_until_resume(string way)
    {
        using var game = LockLevel.Open();
        game.StepSeconds(1f);
        // One second has passed and only half is demanded, which leaves room for the frames spent
        // on opening.
        Assert.True(LockLevel.Countdown < TimeHandler.StartSeconds - 0.5f, "the countdown never started");

        PauseBy(game, way);
        Assert.True(GamePlayScript.Static!.IsPauseMenuOpen);
        Assert.False(OnScreen(game, "Timer"), "the lock's interface shows through the pause menu");
        Assert.False(OnScreen(game, "Kills"), "the level's heads-up display shows over the lock");
        var held = LockLevel.Countdown;
        game.StepSeconds(3f);
        // Exact equality is meant: three seconds behind the menu may not take even one frame off
        // the countdown.
        Assert.Equal(held, LockLevel.Countdown);
        // Behind the menu the lock takes no keys.
        LockLevel.Type(game, 1);
        Assert.Equal(0, GameManager.Instance.lineCounter);

        // The click fails if the button is hidden or covered.
        game.Click("BtnRESUME");
        Assert.False(GamePlayScript.Static.IsPauseMenuOpen);
        game.StepSeconds(1f);
        Assert.True(LockLevel.Countdown < held - 0.5f, "the countdown did not run again");
        Assert.True(OnScreen(game, "Timer"));
        Assert.False(OnScreen(game, "Kills"));
        Assert.NotEqual(CursorLockMode.Locked, Input.CursorLock);
        // The key typed behind the menu joined nothing, so these two points bring the count from 0
        // to 2.
        LockLevel.Type(game, 1, 2);
        Assert.Equal(2, GameManager.Instance.lineCounter);
    }

    [Fact]
    public void P_again_resumes_the_lock()
    {
        using var game = LockLevel.Open();
        game.Input.Tap(Key.P);
        game.Step(2);
        Assert.True(GamePlayScript.Static!.IsPauseMenuOpen);
        game.Input.Tap(Key.P);
        game.Step(2);
        Assert.False(GamePlayScript.Static.IsPauseMenuOpen);
        var running = LockLevel.Countdown;
        game.StepSeconds(1f);
        Assert.True(LockLevel.Countdown < running - 0.5f);
    }

    [Theory]
    [InlineData(GamepadButton.South)]
    [InlineData(GamepadButton.East)]
    public void The_gamepad_press_that_resumes_the_lock_is_the_menus_alone(GamepadButton button)
    {
        using var game = LockLevel.Open();
        // Two joined points tell the outcomes apart: a leaked A would give 3, a leaked B 0, and
        // only an unshared press leaves 2.
        LockLevel.Type(game, 1, 2);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        // A presses the menu's default choice, RESUME; B presses it as the menu's cancel.
        Press(game, button);
        Assert.False(GamePlayScript.Static!.IsPauseMenuOpen);
        game.Step(3);
        // A would have joined the highlighted point, B would have wiped the two joined ones.
        Assert.Equal(2, GameManager.Instance.lineCounter);
    }

    private static void Press(HeadlessHost game, GamepadButton button)
    {
        // Press and release fall in separate frames, so the game sees the button held for one
        // frame and then let go.
        game.Input.Gamepad(button, true);
        game.Step();
        game.Input.Gamepad(button, false);
        game.Step();
    }

    [Theory]
    [InlineData("BtnREPLAY", SceneNames.GamePlayMode2)]
    [InlineData("BtnMENU", SceneNames.MainMenu)]
    public void Replay_and_menu_leave_the_lock_from_its_pause_menu(string button, string scene)
    {
        using var game = LockLevel.Open();
        // Replay loads a scene of the same name, so the name alone cannot show that anything
        // happened; a GamePlayScript other than this one does.
        var screen = GamePlayScript.Static;
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click(button);
        Assert.True(game.RunUntil(() => Scenes.Active.Name == scene && SceneObject.FindComponent<GamePlayScript>() != screen, 5f), $"still in {Scenes.Active.Name}");
        game.Step();
        // The menu runs; a level opens frozen behind its story.
        Assert.Equal(scene == SceneNames.MainMenu ? 1f : 0f, Time.Scale);
    }

    [Theory]
    [InlineData(Key.O)]
    [InlineData(Key.N)]
    public void The_story_and_next_level_keys_do_nothing_in_the_lock(Key key)
    {
        using var game = LockLevel.Open();
        var screen = GamePlayScript.Static;
        game.Input.Tap(key);
        game.Step(3);
        // The same GamePlayScript still being there shows the level was neither reloaded nor left.
        Assert.Same(screen, GamePlayScript.Static);
        // While the lock is open the player object is off and the minigame object on; a key that
        // reached the level would disturb this or the stored level number.
        Assert.False(Game_Controller.Static!.Player!.ActiveSelf);
        Assert.True(Game_Controller.Static.MiniGame!.ActiveSelf);
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumberM2());
    }
}

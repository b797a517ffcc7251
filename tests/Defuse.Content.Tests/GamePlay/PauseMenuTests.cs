/*
 * Opens and closes the pause menu with simulated keys, buttons and loss of focus, and checks it
 * against the time scale, the framework's paused flag and the player's movement. Each test takes
 * the host and player from Begin and then binds the host to a using variable, because a
 * deconstructed tuple cannot be disposed that way directly. Key input is followed by stepped
 * frames before its effect is checked.
 */
using Defuse.Content.Tests.Menus;
using Defuse.Fps.Core;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The pause menu over a level: Escape, P, the window's focus, and the options opened from it.</summary>
public sealed class PauseMenuTests
{
    /// <summary>Level 1 of mode 1, past its story and the fade-in, with the player on its feet.</summary>
    internal static (HeadlessHost Game, SceneObject Player) Begin()
    {
        // The host must exist before the mode and level are set, and both must be set before
        // PlayLevel starts the level.
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        return (game, game.PlayLevel());
    }

    private static bool PauseOpen => GamePlayScript.Static!.IsPauseMenuOpen;

    /// <summary>
    /// Proves that control is really back, not just that the menu is gone: half a second of W must
    /// move the player more than 1 m, an average above 2 m/s. The key is released again so later
    /// steps start with nothing held.
    /// </summary>
    private static void AssertWalks(HeadlessHost game, SceneObject player)
    {
        var start = player.Transform.Position;
        game.Input.Hold(Key.W);
        game.StepSeconds(0.5f);
        game.Input.Release(Key.W);
        game.Step();
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 1f, "the player did not walk");
    }

    [Fact]
    public void Escape_held_opens_the_pause_menu_once_and_a_second_press_resumes()
    {
        var (game, player) = Begin();
        using var owned = game;
        game.Input.Hold(Key.Escape);
        // A menu that flipped on every held frame would be closed again after an even count such
        // as twelve, so finding it open shows that the hold counted as one press.
        game.Step(12);
        Assert.True(PauseOpen);
        Assert.Equal(0f, Time.Scale);
        Assert.True(Input.CursorLock != CursorLockMode.Locked);

        game.Input.Release(Key.Escape);
        game.Step();
        game.Input.TapWithinFrame(Key.Escape);
        game.Step(2);
        Assert.False(PauseOpen);
        Assert.Equal(1f, Time.Scale);
        AssertWalks(game, player);
    }

    [Fact]
    public void P_pauses_once_a_press_with_the_menu_and_resume_really_resumes()
    {
        var (game, player) = Begin();
        using var owned = game;
        // Held for many frames the pause does not flip back and forth.
        game.Input.Hold(Key.P);
        game.Step(9);
        Assert.True(FpsGlobals.Paused);
        Assert.True(PauseOpen);
        // Letting go must not count as a second press, so the pause has to outlast the release.
        game.Input.Release(Key.P);
        game.Step(3);
        Assert.True(FpsGlobals.Paused);

        game.Click("BtnRESUME");
        Assert.False(FpsGlobals.Paused);
        Assert.False(PauseOpen);
        AssertWalks(game, player);

        // A tap shorter than a frame pauses, and P again ends the pause and the menu.
        game.Input.TapWithinFrame(Key.P);
        game.Step(2);
        Assert.True(PauseOpen);
        game.Input.Tap(Key.P);
        game.Step(2);
        Assert.False(PauseOpen);
        Assert.False(FpsGlobals.Paused);
        AssertWalks(game, player);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_level()
    {
        var (game, _) = Begin();
        using var owned = game;
        game.Input.Focus(false);
        game.Step(2);
        Assert.True(PauseOpen);
        Assert.Equal(0f, Time.Scale);
        // Regaining focus does not resume by itself; the menu stays until the player closes it.
        game.Input.Focus(true);
        game.Step(2);
        Assert.True(PauseOpen);
    }

    [Fact]
    public void Escape_closes_the_options_over_the_pause_menu_first_and_options_reach_the_level()
    {
        var (game, _) = Begin();
        using var owned = game;
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click("BtnOptions");
        Assert.True(MenuDriver.Showing("OptionsPanel"));

        // The change must reach the level's own camera while the pause menu is still open
        // underneath: after two clicks it renders at 70.
        game.Click("MoreFieldOfView");
        game.Click("MoreFieldOfView");
        game.Step();
        Assert.Equal(70f, SceneObject.FindComponent<FpsCamera>()!.RenderingFieldOfView);

        // Each Escape closes one layer: the first the options, the second the pause menu.
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(MenuDriver.Showing("OptionsPanel"));
        Assert.True(PauseOpen);
        game.Input.Tap(Key.Escape);
        game.Step(2);
        Assert.False(PauseOpen);
    }

    [Fact]
    public void Touch_controls_in_auto_stay_hidden_until_a_finger_touches_the_screen()
    {
        var (game, _) = Begin();
        using var owned = game;
        Assert.False(MenuDriver.Showing("FireButton"));
        game.Input.Touch(3, new Vector2(300, 300), TouchPhase.Began);
        game.Step(2);
        Assert.True(MenuDriver.Showing("FireButton"));
        // Changes this one option and keeps the rest of the active set. Never must hide the
        // buttons even though a finger has already touched the screen.
        PlayerOptions.Current!.Change(PlayerOptions.Active with { TouchControls = TouchControlsMode.Never });
        game.Step(2);
        Assert.False(MenuDriver.Showing("FireButton"));
    }

    /// <summary>
    /// With toggle false, pressing C crouches and releasing it stands up. With toggle true, the
    /// release changes nothing and the next tap stands up. Either way the player is standing after
    /// the last tap, while the check after the release expects exactly the value of toggle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crouch_follows_the_held_key_or_each_press(bool toggle)
    {
        var (game, player) = Begin();
        using var owned = game;
        PlayerOptions.Current!.Change(PlayerOptions.Active with { CrouchToggle = toggle });
        var hub = player.GetComponentInChildren<PlayerEventHub>()!;
        game.Input.Hold(Key.C);
        game.Step(5);
        Assert.True(hub.Crouch.Active);
        game.Input.Release(Key.C);
        game.Step(5);
        Assert.Equal(toggle, hub.Crouch.Active);
        game.Input.Tap(Key.C);
        game.Step(5);
        Assert.False(hub.Crouch.Active);
    }
}

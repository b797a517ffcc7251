/*
 * Drives the desktop input component through a headless host: a test scripts keys or the pointer,
 * steps one or more frames, then reads the outcome from the event hub, the weapon camera or the
 * static cursor and time state. Each test builds its own rig and disposes it at the end of the
 * method. Several tests step once before acting, so that start-up effects such as locking the
 * cursor are over. Scripted input takes effect only at the next step, whereas values set on the
 * hub directly can be checked without a frame.
 */
using Defuse.Fps.Core;
using Defuse.Game.Level;
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

public sealed class DesktopInputTests
{
    /// <summary>
    /// Vectors up to length one pass unchanged, so (0.3, -0.2) keeps its values, while (3, 4) has
    /// length 5 and comes back as (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.3f, -0.2f, 0.3f, -0.2f)]
    [InlineData(-10f, 0f, -1f, 0f)]
    public void A_move_vector_longer_than_one_is_normalised(float x, float y, float storedX, float storedY)
    {
        using var rig = new InputRig<vp_FPInput>();
        // No frame is stepped between the set and the get, so the limit belongs to the hub value
        // itself and holds for whoever writes it.
        rig.Hub.InputMoveVector.Set(new Vector2(x, y));

        var stored = rig.Hub.InputMoveVector.Get();
        Assert.Equal(storedX, stored.X, 6);
        Assert.Equal(storedY, stored.Y, 6);
    }

    [Fact]
    public void The_move_keys_reach_the_move_vector_at_most_one_long()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Keys.Hold(Key.D);
        rig.Keys.Hold(Key.W);
        rig.Host.Step();

        var move = rig.Hub.InputMoveVector.Get();
        // D and W together give (1, 1), of length √2, which is stored as about 0.707 on each axis.
        // The climb value below stays at the full 1, so it is not taken from the shortened vector.
        Assert.Equal(MathF.Sqrt(0.5f), move.X, 5);
        Assert.Equal(MathF.Sqrt(0.5f), move.Y, 5);
        Assert.Equal(1f, rig.Hub.InputClimbVector.Get());
    }

    /// <summary>
    /// The last row taps 1, E, X, Q but expects prev, next, weapon 1, weapon 0: the order comes
    /// from the input's own checks, not from the order of the taps. The 0 key asks for weapon 10,
    /// and X asks for weapon 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Alpha0 }, new[] { "weapon 10" })]
    [InlineData(new[] { Key.X }, new[] { "weapon 0" })]
    [InlineData(new[] { Key.Alpha9 }, new[] { "weapon 9" })]
    [InlineData(new[] { Key.Q, Key.Alpha3 }, new[] { "prev", "weapon 3" })]
    [InlineData(new[] { Key.Alpha1, Key.E, Key.X, Key.Q }, new[] { "prev", "next", "weapon 1", "weapon 0" })]
    public void Each_weapon_key_goes_out_on_its_own_in_a_fixed_order(Key[] keys, string[] calls)
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Host.Step();
        // Clearing after the first frame drops whatever start-up asked of the hub, leaving only
        // the calls caused by the taps.
        rig.Recorder.Calls.Clear();
        foreach (var key in keys)
            rig.Keys.Tap(key);
        rig.Host.Step();

        Assert.Equal(calls, rig.Recorder.Calls);
    }

    [Fact]
    public void While_paused_only_the_cursor_and_pause_steps_run_and_a_second_press_resumes_in_that_frame()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Host.Step();
        // The pause key goes down in the same frame as jump and move. Both must stay without
        // effect, which holds only if the pause step runs before them, while the updated MousePos
        // shows that the cursor step still ran.
        rig.Keys.Tap(Key.P);
        rig.Keys.Hold(Key.Space);
        rig.Keys.Hold(Key.D);
        rig.Keys.MovePointer(new Vector2(300f, 200f));
        rig.Host.Step();

        Assert.True(rig.Hub.Pause.Get());
        Assert.True(FpsGlobals.Paused);
        Assert.Equal(0f, Time.Scale);
        Assert.False(rig.Hub.Jump.Active);
        Assert.Equal(Vector2.Zero, rig.Hub.InputMoveVector.Get());
        Assert.Equal(new Vector2(300f, 200f), rig.Input.MousePos);

        rig.Host.Step(3);
        Assert.False(rig.Hub.Jump.Active);

        // Space and D are still held, so the resuming frame itself must start the jump and fill
        // the move vector. A pause check that left the frame early on resume would fail here.
        rig.Keys.Tap(Key.P);
        rig.Host.Step();

        Assert.False(rig.Hub.Pause.Get());
        Assert.Equal(1f, Time.Scale);
        Assert.True(rig.Hub.Jump.Active);
        Assert.Equal(new Vector2(1f, 0f), rig.Hub.InputMoveVector.Get());
    }

    [Fact]
    public void Pausing_is_refused_while_the_multiplayer_flag_is_set()
    {
        using var rig = new InputRig<vp_FPInput>();
        FpsGlobals.IsMultiplayer = true;
        // The refusal is silent: the value simply stays false and time keeps its normal scale,
        // with no frame needed.
        rig.Hub.Pause.Set(true);

        Assert.False(rig.Hub.Pause.Get());
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Disallowed_gameplay_input_stops_the_steps_after_the_pause_step()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Hub.InputAllowGameplay.Set(false);
        rig.Keys.Hold(Key.Space);
        rig.Host.Step();

        Assert.False(rig.Input.AllowGameplayInput);
        Assert.False(rig.Hub.Jump.Active);

        // The pause key still works with gameplay input off, so a player can open the pause menu
        // while the jump step is blocked.
        rig.Keys.Tap(Key.P);
        rig.Host.Step();
        Assert.True(rig.Hub.Pause.Get());
    }

    [Fact]
    public void The_zoom_button_held_centres_the_weapon_camera_and_otherwise_puts_it_back_every_frame()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Host.Step();
        Assert.Equal(Game_Controller.WeaponCameraNormal, rig.WeaponCameraAt);

        rig.Setup.ZoomWeaponCamera();
        rig.Host.Step();
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), rig.WeaponCameraAt);

        // Holding the button moves the camera to the exact centre and starts the zoom. On release
        // the position from before the press returns, here the one ZoomWeaponCamera chose.
        rig.Keys.PointerDown(PointerButton.Right);
        rig.Host.Step();
        Assert.Equal(Vector3.Zero, rig.WeaponCameraAt);
        Assert.True(rig.Hub.Zoom.Active);

        rig.Keys.PointerUp(PointerButton.Right);
        rig.Host.Step();
        Assert.Equal(new Vector3(-0.1f, 0f, 0f), rig.WeaponCameraAt);
        Assert.False(rig.Hub.Zoom.Active);
        // The held button is not the scope's toggle.
        Assert.False(rig.Gm.zoomState);
    }

    [Fact]
    public void Attack_follows_its_button_only_while_the_cursor_is_locked()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Keys.PointerDown();
        rig.Host.Step();
        Assert.True(rig.Hub.Attack.Active);

        // A free cursor leaves the running attack alone, even with the button up.
        Input.CursorLock = CursorLockMode.None;
        rig.Keys.PointerUp();
        rig.Host.Step();
        Assert.True(rig.Hub.Attack.Active);

        // Locking the cursor again lets the attack step look at the button, find it up and end the
        // attack.
        Input.CursorLock = CursorLockMode.Locked;
        rig.Host.Step();
        Assert.False(rig.Hub.Attack.Active);
    }

    [Fact]
    public void The_run_step_asks_to_run_every_frame_so_the_run_button_stop_lasts_one_frame()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Host.Step();
        Assert.True(rig.Hub.Run.Active);

        // Run is active before both calls, yet only the second one stops it, so the button goes by
        // a state of its own and not by the hub's activity.
        rig.Input.Run();
        Assert.True(rig.Hub.Run.Active);
        rig.Input.Run();
        Assert.False(rig.Hub.Run.Active);

        // The frame's run step starts the run again, which undoes the stop.
        rig.Host.Step();
        Assert.True(rig.Hub.Run.Active);
    }

    /// <summary>
    /// The zone includes its left and top edges but not its right and bottom ones: (200, 100) is
    /// inside, while x = 300 and y = 150 are already outside.
    /// </summary>
    [Theory]
    // pointer x, y -> the cursor is locked; the zone is 100 x 50 pixels from (200, 100)
    [InlineData(250f, 120f, false)]
    [InlineData(200f, 100f, false)]
    [InlineData(300f, 120f, true)]
    [InlineData(250f, 150f, true)]
    [InlineData(50f, 50f, true)]
    public void A_held_pointer_frees_the_cursor_inside_a_zone_and_locks_it_outside(float x, float y, bool locked)
    {
        using var rig = new InputRig<vp_FPInput>(configure: i => i.MouseCursorZones = [new Rect(200f, 100f, 100f, 50f)]);
        rig.Host.Step();
        // The cursor starts in the opposite of the expected state, so a step that did nothing
        // would fail every row.
        Input.CursorLock = locked ? CursorLockMode.None : CursorLockMode.Locked;
        rig.Keys.MovePointer(new Vector2(x, y));
        rig.Keys.PointerDown(PointerButton.Middle);
        rig.Host.Step();

        Assert.Equal(locked ? CursorLockMode.Locked : CursorLockMode.None, Input.CursorLock);
        // Setting the lock mode alone leaves the visibility as it was.
        Assert.True(Input.CursorVisible);
    }

    [Fact]
    public void Releasing_accept_toggles_the_cursor_with_its_visibility()
    {
        using var rig = new InputRig<vp_FPInput>();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);

        // A tap spans two frames, down in the first and up in the second. The lock must survive
        // the first and change only in the second, because the toggle waits for the release.
        rig.Keys.Tap(Key.Enter);
        rig.Host.Step();
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        rig.Host.Step();
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);

        rig.Keys.Tap(Key.Backspace);
        // Two frames cover the press and the release, and Backspace toggles back just as Enter
        // did.
        rig.Host.Step(2);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);

        // Escape is not one of this component's toggles.
        rig.Keys.Tap(Key.Escape);
        rig.Host.Step(2);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
    }

    [Fact]
    public void With_touches_simulated_the_cursor_step_does_nothing_at_all()
    {
        using var rig = new InputRig<vp_FPInput>(options: new HeadlessOptions { Settings = new GameSettings([new(FpsGlobals.SimulateTouchSetting, "true")]) });
        rig.Host.Step();
        rig.Input.MouseCursorForced = true;
        rig.Keys.MovePointer(new Vector2(400f, 300f));
        rig.Host.Step();

        // Without simulated touches MousePos would follow the pointer, as the pause test shows, so
        // a zero here means the step was left before reading it.
        Assert.Equal(Vector2.Zero, rig.Input.MousePos);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
    }
}

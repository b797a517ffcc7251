/*
 * Checks two variants of the player input, one reading only keys and mouse and one made for touch,
 * where they differ from the base input. Each test builds its own rig, feeds it keys and pointer
 * events, steps the headless host and then reads the hub's activities and values or the static
 * cursor state. Queued input takes effect on the next step, so the order of key call, step and
 * assertion matters. Direct calls such as Run act at once.
 */
using Defuse.Fps.Core;
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

/// <summary>The desktop-only input and the touch input, where they differ from the game's input component.</summary>
public sealed class InputVariantTests
{
    /// <summary>
    /// Passed to the rig only by theory rows that ask for simulated touches; the other rows pass
    /// null.
    /// </summary>
    private static readonly HeadlessOptions Simulated = new() { Settings = new GameSettings([new(FpsGlobals.SimulateTouchSetting, "true")]) };

    [Fact]
    public void The_desktop_only_input_reads_keys_and_mouse_whatever_the_touch_setting_says()
    {
        using var rig = new InputRig<vp_FPInput2>(mobile: true, configure: i => i.MouseLookSmoothSteps = 1);
        // An offset other than zero, so that a zoom that moved the weapon camera would show in the
        // check further down.
        rig.WeaponCamera.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        rig.Host.Step();
        // It does not lock the cursor when enabled; a click outside every zone does.
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        rig.Keys.PointerDown();
        rig.Host.Step();
        rig.Keys.PointerUp();
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);

        rig.Keys.Hold(Key.D);
        rig.Keys.Hold(Key.LeftShift);
        rig.Keys.PointerDown(PointerButton.Right);
        // With one smoothing step the look is the newest sample alone: 50 pixels * 0.02 units *
        // sensitivity 5 = 5.
        rig.Keys.MoveMouse(new Vector2(50f, 0f));
        rig.Host.Step();
        rig.Keys.MoveMouse(new Vector2(50f, 0f));
        rig.Host.Step();

        Assert.Equal(new Vector2(1f, 0f), rig.Hub.InputMoveVector.Get());
        Assert.True(rig.Hub.Run.Active);
        Assert.True(rig.Hub.Zoom.Active);
        Assert.Equal(5f, rig.Hub.InputSmoothLook.Get().X, 4);
        Assert.False(rig.Input.MouseCursorForced);
        // Its zoom moves no weapon camera.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), rig.WeaponCameraAt);

        rig.Keys.Release(Key.LeftShift);
        rig.Keys.PointerUp(PointerButton.Right);
        rig.Host.Step();
        Assert.False(rig.Hub.Run.Active);
        Assert.False(rig.Hub.Zoom.Active);
    }

    [Fact]
    public void The_desktop_only_cursor_rule_leaves_a_cursor_already_as_wanted_and_also_toggles_on_menu()
    {
        using var rig = new InputRig<vp_FPInput2>();
        rig.Host.Step();
        // Locked but visible is a mixed state: a click that finds the lock already as wanted must
        // leave the visibility alone.
        Input.CursorLock = CursorLockMode.Locked;
        Input.CursorVisible = true;
        rig.Keys.PointerDown();
        rig.Host.Step();
        Assert.True(Input.CursorVisible);

        rig.Keys.PointerUp();
        // A tap spans two frames, down in the first and up in the second, hence the two steps.
        rig.Keys.Tap(Key.Escape);
        rig.Host.Step(2);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);

        // A forced cursor is freed only if locked, and the accept toggle no longer runs.
        Input.CursorLock = CursorLockMode.Locked;
        rig.Input.MouseCursorForced = true;
        rig.Keys.Tap(Key.Enter);
        rig.Host.Step(2);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
    }

    [Fact]
    public void The_touch_input_locks_with_visibility_on_every_held_frame_and_frees_a_forced_cursor_with_it()
    {
        using var rig = new InputRig<vp_FPInputMobile1>();
        rig.Host.Step();
        Assert.False(rig.Input.MouseCursorBlocksMouseLook);
        // Starts visible, the opposite of what the lock must leave, so the check proves that lock
        // and visibility are set as a pair.
        Input.CursorVisible = true;
        rig.Keys.PointerDown();
        rig.Host.Step();
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        Assert.False(Input.CursorVisible);

        // The pointer is still held down here, so this also shows that a forced cursor wins over
        // the held button's lock.
        rig.Input.MouseCursorForced = true;
        rig.Host.Step();
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.True(Input.CursorVisible);
    }

    [Fact]
    public void The_touch_input_takes_its_cameras_own_angles_before_its_first_frame()
    {
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true);
        // Turned by the level setup after the camera woke.
        rig.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, -40f * MathUtil.Deg2Rad);
        rig.Host.Step();

        Assert.Equal(40f, rig.Camera.Yaw, 3);
    }

    [Theory]
    // simulated, frame of the press -> interaction starts in the frame the key goes down, in the frame it comes up
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void The_touch_input_interacts_when_the_key_comes_up_unless_touches_are_simulated(bool simulated, bool onDown, bool onUp)
    {
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true, options: simulated ? Simulated : null);
        // Without a provider that allows it, the same key starts no interaction, as the next test
        // shows.
        rig.Hub.CanInteract.Provide(rig, () => true);
        rig.Host.Step();
        rig.Keys.Tap(Key.F);

        rig.Host.Step();
        Assert.Equal(onDown, rig.Hub.Interact.Active);
        // Ends an interaction begun on the down frame, so the second check can pass only through a
        // new start.
        rig.Hub.Interact.Stop(0f);
        rig.Host.Step();
        Assert.Equal(onUp, rig.Hub.Interact.Active);
    }

    [Fact]
    public void The_touch_input_does_not_interact_where_the_hub_says_none_is_possible()
    {
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true);
        rig.Host.Step();
        rig.Keys.Tap(Key.F);
        rig.Host.Step(2);

        Assert.False(rig.Hub.Interact.Active);
    }

    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 1f)]
    public void The_touch_inputs_run_key_moves_by_the_keys_or_straight_ahead_when_simulated(bool simulated, float x, float y)
    {
        // The run key and D are held together: unsimulated, D gives (1, 0); simulated, the run key
        // itself gives (0, 1) and D has no effect.
        using var rig = new InputRig<vp_FPInputMobile1>(mobile: true, options: simulated ? Simulated : null);
        rig.Host.Step();
        rig.Keys.Hold(Key.LeftShift);
        rig.Keys.Hold(Key.D);
        rig.Host.Step();

        Assert.True(rig.Hub.Run.Active);
        Assert.Equal(new Vector2(x, y), rig.Hub.InputMoveVector.Get());

        // Without the key a run started by the run button lasts until the next step.
        rig.Keys.Release(Key.LeftShift);
        rig.Host.Step(2);
        // Called between steps, so the run is active at once; the next step finds no run key held
        // and ends it.
        rig.Input.Run();
        Assert.True(rig.Hub.Run.Active);
        rig.Host.Step();
        Assert.False(rig.Hub.Run.Active);
    }

    [Fact]
    public void The_touch_inputs_attack_key_is_ignored_during_a_reload()
    {
        using var rig = new InputRig<vp_FPInputMobile1>();
        rig.Host.Step();
        rig.Hub.Reload.TryStart();
        rig.Keys.PointerDown();
        rig.Host.Step();
        Assert.False(rig.Hub.Attack.Active);

        // The button has stayed down since before the first check, so the attack begins once the
        // reload is over, without a new press.
        rig.Hub.Reload.Stop(0f);
        rig.Host.Step();
        Assert.True(rig.Hub.Attack.Active);
    }
}

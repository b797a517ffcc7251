/*
 * Checks the static InputManager by putting device state into host.Input, running a frame with
 * host.Step() and then reading buttons and axes by name. Staged input counts from the next step
 * on, so the asserts follow a step. Pressed and released edges last one frame, while held state
 * lasts until the input is let go. Each test starts its own headless host, which also brings back
 * the default bindings that the manager reads.
 */
using Defuse.Fps.Input;

namespace Defuse.Fps.Tests.Input;

public sealed class InputManagerTests
{
    /// <summary>
    /// Each row pairs a name with a key that the default table gives it. A name may have further
    /// sources: SetNextWeapon also answers to the wheel and Jump to a gamepad button, as the next
    /// test shows.
    /// </summary>
    [Theory]
    [InlineData("Interact", Key.F)]
    [InlineData("Run", Key.LeftShift)]
    [InlineData("Jump", Key.Space)]
    [InlineData("Crouch", Key.C)]
    [InlineData("Reload", Key.R)]
    [InlineData("Toggle3rdPerson", Key.V)]
    [InlineData("SetPrevWeapon", Key.Q)]
    [InlineData("SetNextWeapon", Key.E)]
    [InlineData("ClearWeapon", Key.X)]
    [InlineData("Pause", Key.P)]
    [InlineData("Accept1", Key.Enter)]
    [InlineData("Accept2", Key.Backspace)]
    [InlineData("Menu", Key.Escape)]
    public void A_named_button_follows_its_key_down_held_and_up(string name, Key key)
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.Hold(key);
        host.Step();
        Assert.True(InputManager.GetButtonDown(name));
        Assert.True(InputManager.GetButton(name));
        // A second frame with nothing new staged: the pressed edge is gone, but the key still
        // counts as held.
        host.Step();
        Assert.False(InputManager.GetButtonDown(name));
        Assert.True(InputManager.GetButton(name));
        host.Input.Release(key);
        // In the frame that sees the release, the up edge is true and the held state is already
        // false.
        host.Step();
        Assert.True(InputManager.GetButtonUp(name));
        Assert.False(InputManager.GetButton(name));
    }

    [Fact]
    public void Mouse_buttons_wheel_and_gamepad_reach_their_names()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.PointerDown(PointerButton.Left);
        host.Input.PointerDown(PointerButton.Right);
        // One notch up is a button press for SetNextWeapon only, and the axis hands the same 1
        // through unscaled.
        host.Input.Scroll(1f);
        host.Step();
        Assert.True(InputManager.GetButtonDown("Attack"));
        Assert.True(InputManager.GetButton("Zoom"));
        Assert.True(InputManager.GetButtonDown("SetNextWeapon"));
        Assert.False(InputManager.GetButton("SetPrevWeapon"));
        Assert.Equal(1f, InputManager.GetAxisRaw("Mouse ScrollWheel"));

        host.Input.PointerUp(PointerButton.Left);
        host.Input.PointerUp(PointerButton.Right);
        // Attack passes from the left mouse button to the trigger within one step. It was held the
        // frame before, yet it reads as pressed anew below, so the edge cannot come from comparing
        // the name's combined held state between frames.
        host.Input.Gamepad(GamepadButton.South, true);
        host.Input.GamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        host.Step();
        Assert.True(InputManager.GetButtonDown("Jump"));
        Assert.True(InputManager.GetButtonDown("Attack"));
        host.Step();
        Assert.True(InputManager.GetButton("Attack"));
        Assert.False(InputManager.GetButtonDown("Attack"));
        // A trigger is an axis read as a button: 0.9 counted as pressed and 0.2 counts as let go,
        // so the drop gives an up edge although the trigger is not fully back.
        host.Input.GamepadAxis(GamepadAxis.RightTrigger, 0.2f);
        host.Step();
        Assert.True(InputManager.GetButtonUp("Attack"));
        Assert.False(InputManager.GetButton("Attack"));
    }

    [Fact]
    public void Axes_read_keys_sticks_and_motion_and_smooth_only_the_keys()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.Hold(Key.W);
        host.Input.Hold(Key.A);
        // Motion is in pixels with y growing downward: 50 * 0.02 = 1 for Mouse X, and -20 * 0.02 =
        // -0.4, which flips to 0.4 for Mouse Y.
        host.Input.MoveMouse(new Vector2(50f, -20f));
        host.Step();
        Assert.Equal(1f, InputManager.GetAxisRaw("Vertical"));
        Assert.Equal(-1f, InputManager.GetAxisRaw("Horizontal"));
        // Keys ease in at 3 units a second.
        Assert.Equal(0.05f, InputManager.GetAxis("Vertical"), 3);
        // Reading twice in one frame must give the same 0.05 (3 / 60), so the easing advances with
        // the frame and not with the query.
        Assert.Equal(0.05f, InputManager.GetAxis("Vertical"), 3);
        // Pixels times 0.02, up positive.
        Assert.Equal(1f, InputManager.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(0.4f, InputManager.GetAxisRaw("Mouse Y"), 4);
        // Thirty frames are half a second, enough for 0.5 * 3 = 1.5, so the eased value has
        // stopped at 1. Mouse motion belongs to its own frame and is back to zero.
        host.Step(30);
        Assert.Equal(1f, InputManager.GetAxis("Vertical"), 3);
        Assert.Equal(0f, InputManager.GetAxisRaw("Mouse X"));

        // W is still down, so S pulls against it and the two cancel to 0.
        host.Input.Hold(Key.S);
        host.Input.Release(Key.A);
        host.Step();
        Assert.Equal(0f, InputManager.GetAxisRaw("Vertical"));
        // The keys are let go first so that the stick alone decides the axes.
        host.Input.Release(Key.W);
        host.Input.Release(Key.S);
        host.Input.GamepadAxis(GamepadAxis.LeftY, -0.6f);
        host.Input.GamepadAxis(GamepadAxis.LeftX, 0.25f);
        host.Step();
        // Pushing a stick up reads negative on the pad and forward here.
        Assert.Equal(0.6f, InputManager.GetAxisRaw("Vertical"), 4);
        Assert.Equal(0.25f, InputManager.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void An_unknown_name_reads_nothing_and_is_logged_once()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Step();
        // Fly is asked for six times through two methods and Warp three times, yet each may leave
        // one log line: the note is kept per name, not per call or per method.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(InputManager.GetButton("Fly"));
            Assert.False(InputManager.GetButtonDown("Fly"));
            Assert.Equal(0f, InputManager.GetAxis("Warp"));
        }
        Assert.Single(host.Log.Lines, l => l.Contains("'Fly'", StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Contains("'Warp'", StringComparison.Ordinal));
    }

    [Fact]
    public void Bindings_are_a_table_a_game_can_change()
    {
        using var host = HeadlessHost.StartEmpty();
        InputManager.Bindings.Bind("Jump", InputSource.Of(Key.J)).Bind("Dash", InputSource.Of(Key.LeftControl));
        // Space, the default key for Jump, stays down to the end. Jump still goes false once J is
        // released, which shows that Bind replaces a name's sources and does not add to them.
        host.Input.Hold(Key.Space);
        host.Input.Hold(Key.J);
        host.Input.Hold(Key.LeftControl);
        host.Step();
        Assert.True(InputManager.GetButtonDown("Jump"));
        Assert.True(InputManager.GetButton("Dash"));
        host.Input.Release(Key.J);
        host.Step();
        Assert.False(InputManager.GetButton("Jump"));

        // Each running game starts from the default table.
        using var next = HeadlessHost.StartEmpty();
        // The first host is not disposed yet, so it is the start of the second one that puts the
        // default table back and drops Dash.
        Assert.False(InputManager.Knows("Dash"));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.Hold(Key.W);
        host.Input.GamepadAxis(GamepadAxis.RightTrigger, 1f);
        host.Step();
        // One round runs before the measurement, so one-time costs such as static initialisation
        // are not counted.
        Query();
        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Query();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static void Query()
        {
            InputManager.GetButton("Attack");
            InputManager.GetButtonDown("Jump");
            InputManager.GetButtonUp("SetNextWeapon");
            InputManager.GetAxis("Vertical");
            InputManager.GetAxisRaw("Mouse X");
            VirtualJoystick.GetAxisRaw("h2");
            VirtualJoystick.GetButton("SM");
        }
    }
}

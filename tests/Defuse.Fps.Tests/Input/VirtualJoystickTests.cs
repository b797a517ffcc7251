/*
 * Checks the on-screen controls and the VirtualJoystick class through which their axes and buttons
 * are read by name. A held control publishes its value; with none held, the same names are
 * answered from keys, mouse and gamepad. The later tests add DesktopCursorLock, which decides when
 * a click captures the mouse and what frees it. Tests build controls on a canvas, queue input on a
 * headless host and step it, since a control reacts to input during a step. Screen positions are
 * pixels from the top left corner, with y growing downwards.
 */
using Defuse.Fps.Core;
using Defuse.Fps.Input;

namespace Defuse.Fps.Tests.Input;

public sealed class VirtualJoystickTests
{
    private static Transform Canvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent(new Canvas());
        return o.Transform;
    }

    /// <summary>
    /// Moves before pressing, so that the press lands on the given point, then runs one frame. The
    /// button stays down until the test calls PointerUp.
    /// </summary>
    private static void Press(HeadlessHost host, Vector2 at)
    {
        host.Input.MovePointer(at);
        host.Input.PointerDown();
        host.Step();
    }

    private static void Drag(HeadlessHost host, Vector2 to)
    {
        host.Input.MovePointer(to);
        host.Step();
    }

    [Fact]
    public void The_stick_publishes_its_axes_from_where_the_pointer_drags_it_and_its_knob_follows()
    {
        using var host = HeadlessHost.StartEmpty();
        // A 200 wide stick in the middle of a 1280 x 720 screen: centre (640, 360), reach 100 pixels.
        var stick = JoystickStick.Create(Canvas(), new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);
        host.Step();

        Press(host, new Vector2(640f, 360f));
        Assert.True(stick.IsHeld);
        // Pressed exactly at the centre the stick is held but does not lean, so it reads 0.
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("Horizontal"));

        Drag(host, new Vector2(690f, 360f));
        // 50 pixels right of the centre with a reach of 100 gives 0.5. Inside the rim the knob
        // moves by the same 50 pixels.
        Assert.Equal(0.5f, VirtualJoystick.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("Vertical"), 3);
        Assert.Equal(new Vector2(50f, 0f), stick.Knob!.AnchoredPosition);

        // Far up and out: clamped to the rim, up reads positive.
        Drag(host, new Vector2(640f, 100f));
        // The pointer is 260 pixels above the centre, which is cut to the reach of 100. The knob's
        // y is -100 because the screen counts downwards, while the axis turns the sign round to
        // +1.
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(1f, VirtualJoystick.GetAxisRaw("Vertical"), 3);
        Assert.Equal(new Vector2(0f, -100f), stick.Knob.AnchoredPosition);

        // Resting on the spot keeps the value; the stick wins over the keys while held.
        host.Input.Hold(Key.S);
        host.Step(3);
        Assert.Equal(1f, VirtualJoystick.GetAxisRaw("Vertical"), 3);

        host.Input.PointerUp();
        host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
        // S has been down all along, and with the stick released it is heard at once.
        Assert.Equal(-1f, VirtualJoystick.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Fingers_work_the_stick_while_the_look_area_and_button_take_other_pointers()
    {
        using var host = HeadlessHost.StartEmpty();
        var canvas = Canvas();
        var look = JoystickLookArea.Create(canvas, 640f, 0f, 0f, 0f);
        look.Sensitivity = 2f;
        // Anchored to the bottom left corner of the 1280 x 720 screen, which puts the centre at
        // (150, 570).
        JoystickStick.Create(canvas, new Vector2(0f, 1f), new Vector2(150f, -150f), 200f);
        // Anchored to the bottom right corner: 1280 - 120 and 720 - 120 put the centre at (1160,
        // 600).
        var fire = JoystickButton.Create(canvas, new Vector2(1f, 1f), new Vector2(-120f, -120f), 120f, "SM");
        host.Step();

        // A finger on the stick (centre 150, 570), the mouse on the look area.
        host.Input.Touch(0, new Vector2(150f, 570f), TouchPhase.Began);
        Press(host, new Vector2(1000f, 300f));
        host.Input.Touch(0, new Vector2(150f, 520f), TouchPhase.Moved, new Vector2(0f, -50f));
        host.Input.MovePointer(new Vector2(1010f, 290f));
        host.Step();
        // The finger went up 50 of 100 pixels, giving 0.5. The mouse went 10 right and 10 up, and
        // the sensitivity of 2 makes that 20 on both look axes, with up positive.
        Assert.Equal(0.5f, VirtualJoystick.GetAxisRaw("Vertical"), 3);
        Assert.Equal(20f, VirtualJoystick.GetAxisRaw("h2"), 3);
        Assert.Equal(20f, VirtualJoystick.GetAxisRaw("v2"), 3);
        // The look axes report the movement of one frame, so they fall back to 0 while the area is
        // still held.
        host.Step();
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("h2"));
        Assert.True(look.IsHeld);

        host.Input.PointerUp();
        host.Step();
        // A second finger on the fire button: held while pressed, down and up once.
        host.Input.Touch(1, new Vector2(1160f, 600f), TouchPhase.Began);
        host.Step();
        Assert.True(fire.IsHeld);
        Assert.True(VirtualJoystick.GetButtonDown("SM"));
        Assert.True(VirtualJoystick.GetButton("SM"));
        // One frame later the press is no longer new: GetButtonDown ends while GetButton goes on.
        host.Step();
        Assert.False(VirtualJoystick.GetButtonDown("SM"));
        Assert.True(VirtualJoystick.GetButton("SM"));
        host.Input.Touch(1, new Vector2(1160f, 600f), TouchPhase.Ended);
        host.Step();
        Assert.True(VirtualJoystick.GetButtonUp("SM"));
        Assert.False(VirtualJoystick.GetButton("SM"));
        // Finger 0 was never lifted, so its lean has outlasted the mouse and the second finger.
        Assert.Equal(0.5f, VirtualJoystick.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void Without_a_held_control_the_bridge_reads_keys_mouse_and_gamepad()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.Hold(Key.D);
        host.Input.Hold(Key.W);
        host.Input.MoveMouse(new Vector2(10f, 5f));
        host.Input.PointerDown();
        host.Step();
        Assert.Equal(1f, VirtualJoystick.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, VirtualJoystick.GetAxisRaw("Vertical"));
        // The free cursor does not look or fire.
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("h2"));
        Assert.False(VirtualJoystick.GetButton("SM"));

        // The mouse button is still down from before, so locking the cursor is enough for "SM" to
        // read as held.
        host.Runtime.Input.CursorLock = CursorLockMode.Locked;
        host.Input.MoveMouse(new Vector2(10f, 5f));
        host.Step();
        // 43 times the mouse units (0.02 a pixel): the game divides by 43 and reads "Mouse X" again.
        Assert.Equal(43f * 0.2f, VirtualJoystick.GetAxisRaw("h2"), 3);
        Assert.Equal(-43f * 0.1f, VirtualJoystick.GetAxisRaw("v2"), 3);
        Assert.True(VirtualJoystick.GetButton("SM"));

        // The mouse button is let go first, so that the trigger alone must keep "SM" held.
        host.Input.PointerUp();
        host.Input.GamepadAxis(GamepadAxis.RightTrigger, 1f);
        host.Input.GamepadAxis(GamepadAxis.RightX, 1f);
        host.Step();
        Assert.True(VirtualJoystick.GetButton("SM"));
        // The mouse did not move in this step, so the whole value of 25.8 comes from the right
        // stick.
        Assert.Equal(43f * 36f / 60f, VirtualJoystick.GetAxisRaw("h2"), 2);

        // The keys and the gamepad are still held, so the zeros come from the switch alone. It
        // works without a step and silences the gamepad too.
        VirtualJoystick.BridgeKeysAndMouse = false;
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, VirtualJoystick.GetAxisRaw("h2"));
        Assert.False(VirtualJoystick.GetButton("SM"));
    }

    [Fact]
    public void A_click_on_the_game_view_captures_the_mouse_and_escape_or_a_pause_frees_it()
    {
        using var host = HeadlessHost.StartEmpty();
        var canvas = Canvas();
        var look = JoystickLookArea.Create(canvas, 640f, 0f, 0f, 0f);
        var fire = JoystickButton.Create(canvas, new Vector2(1f, 1f), new Vector2(-120f, -120f), 120f, "SM");
        // This component does the capturing; the look area and the fire button stand beside it to
        // show which clicks it takes.
        new SceneObject("Lock").AddComponent<DesktopCursorLock>();
        host.Step();

        // A click on a control does not capture.
        Press(host, new Vector2(1160f, 600f));
        Assert.True(fire.IsHeld);
        Assert.False(VirtualJoystick.MouseCaptured);
        host.Input.PointerUp();
        host.Step();

        // A click on the look area does, and that click neither holds the area nor fires.
        Press(host, new Vector2(900f, 300f));
        Assert.True(VirtualJoystick.MouseCaptured);
        Assert.Equal(CursorLockMode.Locked, host.Runtime.Input.CursorLock);
        Assert.False(host.Runtime.Input.CursorVisible);
        Assert.False(look.IsHeld);
        Assert.False(VirtualJoystick.GetButton("SM"));
        host.Input.PointerUp();
        host.Step();

        // Now the mouse fires and looks through the bridge, and the controls leave pointer 0 alone.
        Press(host, new Vector2(1160f, 600f));
        Assert.False(fire.IsHeld);
        Assert.True(VirtualJoystick.GetButtonDown("SM"));
        host.Input.MoveMouse(new Vector2(5f, 0f));
        host.Step();
        // 5 pixels at 0.02 each are 0.1 mouse units, times 43.
        Assert.Equal(43f * 0.1f, VirtualJoystick.GetAxisRaw("h2"), 3);
        host.Input.PointerUp();
        host.Step();

        host.Input.Tap(Key.Escape);
        host.Step();
        Assert.False(VirtualJoystick.MouseCaptured);
        Assert.Equal(CursorLockMode.None, host.Runtime.Input.CursorLock);
        Assert.True(host.Runtime.Input.CursorVisible);

        host.Step();
        Press(host, new Vector2(300f, 300f));
        Assert.True(VirtualJoystick.MouseCaptured);
        host.Input.PointerUp();
        // Set while the mouse is captured; the next step has to free it without Escape being
        // pressed.
        FpsGlobals.Paused = true;
        host.Step();
        Assert.False(VirtualJoystick.MouseCaptured);
        // No capture while the game stands still (a popup's button is being clicked).
        Press(host, new Vector2(300f, 300f));
        Assert.False(VirtualJoystick.MouseCaptured);
    }

    [Fact]
    public void A_panel_catching_taps_over_the_view_frees_the_mouse_and_no_click_on_it_captures()
    {
        using var host = HeadlessHost.StartEmpty();
        var canvas = Canvas();
        JoystickLookArea.Create(canvas, 640f, 0f, 0f, 0f);
        // A HUD plate that catches taps but is no button, in the top left corner.
        var plate = new SceneObject("Plate", canvas);
        // Covers x from 20 to 220 and y from 20 to 80, so the press at (100, 40) falls on it.
        plate.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(20f, 20f), new Vector2(200f, 60f), Vector2.Zero);
        plate.AddComponent<Image>();
        // Fills the canvas when shown. It starts hidden, or it would stop the first capture that
        // the test relies on.
        var popup = new SceneObject("Popup", canvas);
        popup.AddComponent<RectTransform>().Stretch();
        popup.AddComponent<Image>();
        popup.SetActive(false);
        new SceneObject("Lock").AddComponent<DesktopCursorLock>();
        host.Step();

        Press(host, new Vector2(100f, 40f));
        Assert.False(VirtualJoystick.MouseCaptured);
        host.Input.PointerUp();
        host.Step();
        Press(host, new Vector2(900f, 300f));
        Assert.True(VirtualJoystick.MouseCaptured);

        // Shown while the game runs on, the panel frees the mouse at once, even with the button still held.
        popup.SetActive(true);
        host.Step();
        Assert.False(VirtualJoystick.MouseCaptured);
        Assert.Equal(CursorLockMode.None, host.Runtime.Input.CursorLock);
        Assert.False(VirtualJoystick.GetButton("SM"));
        host.Input.PointerUp();
        host.Step();
        // The same point captured the mouse a moment ago; the popup is the only thing that
        // differs.
        Press(host, new Vector2(900f, 300f));
        Assert.False(VirtualJoystick.MouseCaptured);
        host.Input.PointerUp();
        host.Step();

        // Once hidden again the panel must leave no lasting block, so the next click captures as
        // before.
        popup.SetActive(false);
        host.Step();
        Press(host, new Vector2(300f, 300f));
        Assert.True(VirtualJoystick.MouseCaptured);
    }

    [Fact]
    public void A_name_nothing_publishes_reads_zero_and_is_noted_once()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Step();
        // Three reads of each name must leave a single line in the log; a note on every read would
        // flood it when a game asks each frame.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0f, VirtualJoystick.GetAxis("h3"));
            Assert.False(VirtualJoystick.GetButton("Boost"));
        }
        // Single fails on no match as well as on several, so the note must be there and must not
        // repeat.
        Assert.Single(host.Log.Lines, l => l.Contains("'h3'", StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Contains("'Boost'", StringComparison.Ordinal));
    }
}

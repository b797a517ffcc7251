/*
 * Tests how key and pointer presses made between frames reach the game. Input is scripted on the
 * host, then the host is stepped and the static Input queries, button listeners or the interface's
 * back flag are read. The popup test builds two stacked canvases with the Popup helper and sends
 * Escape through them, relying on each cancel button to hide its own canvas.
 */
namespace Defuse.Engine.Tests.Core;

/// <summary>Presses shorter than a frame, and the back key closing the topmost popup one press at a time.</summary>
public sealed class PressLatchTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_once_and_up_the_frame_after()
    {
        using var host = HeadlessHost.StartEmpty();
        // Pressed and released before any frame has run, so reading only the key's state at the
        // frame would miss it.
        host.Input.TapWithinFrame(Key.P);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.P));
        Assert.True(Input.AnyKeyDown);
        host.Step();
        Assert.False(Input.GetKeyDown(Key.P));
        // The release is held back one frame, so down and up are seen in separate frames although
        // both happened before the first.
        Assert.True(Input.GetKeyUp(Key.P));
        host.Step();
        Assert.False(Input.GetKeyUp(Key.P));
    }

    [Fact]
    public void A_key_let_go_and_pressed_again_between_frames_goes_down_again()
    {
        using var host = HeadlessHost.StartEmpty();
        host.Input.Hold(Key.E);
        host.Step(3);
        Assert.False(Input.GetKeyDown(Key.E));
        // The key is still held and no release is reported here. The new PressKey alone raises the
        // down edge, and it can be read at once, before the next step.
        host.Runtime.Input.PressKey(Key.E);
        Assert.True(Input.GetKeyDown(Key.E));
        host.Step();
        Assert.False(Input.GetKeyDown(Key.E));
        Assert.True(Input.GetKey(Key.E));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = 0;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        var o = new SceneObject("B", canvas.Transform);
        // A 200 by 80 button placed at the canvas centre, where the click at (640, 360) lands.
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        o.AddComponent<Image>();
        o.AddComponent<Button>().AddListener(() => clicks++);
        host.Input.ClickWithinFrame(new Vector2(640, 360));
        // More frames than the click needs, so a press counted twice would show.
        host.Step(3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Builds a canvas with a stretched backdrop and two buttons, Yes on the left and No on the
    /// right. Each press is logged as "popup.label", and No is the cancel choice. Popups with a
    /// higher order lie on top.
    /// </summary>
    private static (SceneObject Popup, Button Cancel) Popup(string name, int order, List<string> pressed)
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent(new Canvas { SortingOrder = order });
        var blocker = new SceneObject("Backdrop", canvas.Transform);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>();
        Button Make(string label, float x, bool cancel)
        {
            var o = new SceneObject(label, canvas.Transform);
            o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(200, 80));
            o.AddComponent<Image>();
            var b = o.AddComponent(new Button { IsCancel = cancel });
            b.AddListener(() => pressed.Add($"{name}.{label}"));
            return b;
        }
        Make("Yes", -150, cancel: false);
        var no = Make("No", 150, cancel: true);
        // Added after the logging listener. Hiding the canvas takes this popup out of the way, so
        // the next Escape can reach the one beneath it.
        no.AddListener(() => canvas.SetActive(false));
        return (canvas, no);
    }

    [Fact]
    public void Escape_presses_the_cancel_choice_of_the_topmost_popup_only_one_popup_a_press()
    {
        using var host = HeadlessHost.StartEmpty();
        var pressed = new List<string>();
        Popup("Under", 0, pressed);
        Popup("Over", 5, pressed);

        host.Input.Hold(Key.Escape);
        host.Step();
        Assert.Equal(["Over.No"], pressed);
        // True in the frame in which a popup used the key; it is false again while the key is
        // merely held.
        Assert.True(host.Runtime.Interface.BackTaken);
        // Held on, the key closes nothing more.
        host.Step(10);
        Assert.Equal(["Over.No"], pressed);
        Assert.False(host.Runtime.Interface.BackTaken);

        // The release gets a frame of its own, so the tap that follows counts as a new press.
        host.Input.Release(Key.Escape);
        host.Step();
        host.Input.TapWithinFrame(Key.Escape);
        host.Step();
        Assert.Equal(["Over.No", "Under.No"], pressed);
        // Lets the tap's delayed release pass before the key is tapped again.
        host.Step();

        // With no popup left the press is not taken: the screen itself may go back.
        host.Input.Tap(Key.Escape);
        host.Step();
        Assert.False(host.Runtime.Interface.BackTaken);
        Assert.Equal(2, pressed.Count);
    }
}

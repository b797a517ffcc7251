/*
 * Drives buttons on canvases through simulated pointer and key input, and checks which of them is
 * clicked, hovered or focused. MakeCanvas and MakeButton build the scene, and a clicked button
 * adds its name to the test's list. Input is queued on the host and takes effect as frames are
 * stepped, so steps come between an input and its check. The last two tests need no host: they
 * check canvas sizing and image filling by direct calls.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class InterfaceRoutingTests
{
    /// <summary>
    /// The position is an offset from the parent's centre, since both anchor values are 0.5, and y
    /// grows downwards. On the 1280 by 720 screen these tests assume, offset (0, 0) is the point
    /// (640, 360), and the button reaches 100 to either side and 40 up and down.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 position, List<string> clicks)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(200, 80));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    private static SceneObject MakeCanvas(int order = 0)
    {
        var c = new SceneObject("Canvas");
        c.AddComponent(new Canvas { SortingOrder = order });
        return c;
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_only()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = new List<string>();
        var below = MakeCanvas(0);
        MakeButton(below.Transform, "Below", Vector2.Zero, clicks);
        var above = MakeCanvas(5);
        MakeButton(above.Transform, "Above", new Vector2(50, 0), clicks);

        // Below spans x 540 to 740 and Above 590 to 790, so 640 lies on both and the higher
        // sorting order decides. The second click, at 560, lies on Below alone.
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        host.Input.Click(new Vector2(560, 360));
        host.Step(2);

        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void A_locked_cursor_hovers_nothing_and_begins_no_press_but_a_press_begun_free_still_clicks()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = new List<string>();
        var button = MakeButton(MakeCanvas().Transform, "B", Vector2.Zero, clicks);
        host.Input.MovePointer(new Vector2(640, 360));
        host.Step();
        // Establishes the hover while the cursor is free, so that its loss under the lock is a
        // real change.
        Assert.True(host.Runtime.Interface.IsHovered(button));

        host.Runtime.Input.CursorLock = CursorLockMode.Locked;
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        Assert.Empty(clicks);
        Assert.False(host.Runtime.Interface.IsHovered(button));

        // Pressed while free, let go after something locked the cursor: still the button's click.
        host.Runtime.Input.CursorLock = CursorLockMode.None;
        // Press and release are queued separately with a frame between them, because the lock has
        // to come in after the press was taken.
        host.Input.PointerDown();
        host.Step();
        host.Runtime.Input.CursorLock = CursorLockMode.Locked;
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void A_release_away_from_the_button_or_a_blocking_group_gives_no_click()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.Transform, "B", Vector2.Zero, clicks);

        host.Input.MovePointer(new Vector2(640, 360));
        host.Input.PointerDown();
        host.Step();
        // The point (100, 100) is far outside the button, so the press began on it but the release
        // did not land there.
        host.Input.MovePointer(new Vector2(100, 100));
        host.Input.PointerUp();
        host.Step();
        Assert.Empty(clicks);

        // The group sits on the canvas, not on the button, so the button has to take its state
        // from an ancestor.
        var group = canvas.AddComponent(new CanvasGroup { Interactable = false });
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        Assert.Empty(clicks);
        Assert.False(button.IsInteractable);

        group.Interactable = true;
        host.Input.Click(new Vector2(640, 360));
        host.Step(2);
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void Keys_move_the_focus_starting_with_the_preferred_button_and_enter_presses_it()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        MakeButton(canvas.Transform, "Yes", new Vector2(-150, 0), clicks);
        // Created second but marked to be focused first, so the first key press must choose it
        // over the earlier "Yes".
        MakeButton(canvas.Transform, "No", new Vector2(150, 0), clicks).FocusFirst = true;

        host.Input.Tap(Key.Down);
        host.Step(2);
        Assert.Equal("No", host.Runtime.Interface.Focused?.Name);
        // "No" lies 300 to the right of "Yes", so Left moves the focus there and Enter then clicks
        // "Yes".
        host.Input.Tap(Key.Left);
        host.Step(2);
        host.Input.Tap(Key.Enter);
        host.Step(2);
        Assert.Equal(["Yes"], clicks);
    }

    [Fact]
    public void The_arrows_skip_buttons_off_the_screen_and_the_focus_shows_until_the_pointer_is_used()
    {
        using var host = HeadlessHost.StartEmpty();
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        var top = MakeButton(canvas.Transform, "Top", new Vector2(0, -100), clicks);
        MakeButton(canvas.Transform, "Bottom", new Vector2(0, 100), clicks);
        // Laid out past the bottom edge: nothing on screen shows it.
        MakeButton(canvas.Transform, "Hidden", new Vector2(0, 600), clicks);
        var ui = host.Runtime.Interface;
        host.Step();
        Assert.False(top.ShowsFocus);

        host.Input.Tap(Key.Down);
        host.Step(2);
        Assert.Equal("Top", ui.Focused?.Name);
        Assert.True(top.ShowsFocus);
        // Three more taps from Top must end on Bottom. If Hidden took part, they would end on
        // Hidden, or on Top if the focus went round.
        for (var i = 0; i < 3; i++)
        {
            host.Input.Tap(Key.Down);
            host.Step(2);
        }
        Assert.Equal("Bottom", ui.Focused?.Name);
        Assert.True(ui.Focused!.ShowsFocus);

        // Top's centre is 100 above the middle of the screen, at y 260.
        host.Input.Click(new Vector2(640, 260));
        host.Step(2);
        Assert.Equal(["Top"], clicks);
        Assert.False(ui.FocusShown);
        // The click hides the focus mark but the focus itself remains; the next arrow key brings
        // the mark back.
        Assert.False(ui.Focused!.ShowsFocus);
        host.Input.Tap(Key.Up);
        host.Step(2);
        Assert.True(ui.Focused!.ShowsFocus);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the screen size is divided by it. For
    /// 1920 by 1080 it is 1.5, giving 1280 by 720. For 1280 by 1024 it is 1, so the extra height
    /// stays as extra canvas.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 1024, 1280, 1024)]
    [InlineData(2560, 720, 2560, 720)]
    public void The_canvas_fits_the_reference_inside_the_screen_and_reaches_every_edge(float w, float h, float canvasW, float canvasH)
    {
        var size = Canvas.SizeFor(new Vector2(w, h));
        Assert.Equal(canvasW, size.X, 2);
        Assert.Equal(canvasH, size.Y, 2);
    }

    [Fact]
    public void Fill_amounts_show_the_right_part()
    {
        var image = new Image { Kind = ImageKind.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.25f };
        Assert.Equal(new Rect(0, 0, 0.25f, 1), image.FilledPart());
        image.FillOrigin = 1;
        // Origin 1 fills from the far end, so a quarter starts at 1 - 0.25 = 0.75.
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), image.FilledPart());
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = 0;
        // With y growing downwards, vertical origin 0 fills from the bottom, so the quarter starts
        // at y 0.75.
        Assert.Equal(new Rect(0, 0.75f, 1, 0.25f), image.FilledPart());
        // An amount above 1 is held to 1 when read back.
        image.FillAmount = 7f;
        Assert.Equal(1f, image.FillAmount);
    }
}

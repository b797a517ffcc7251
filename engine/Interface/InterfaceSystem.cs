namespace Defuse.Engine.Interface;

/// <summary>
/// Lays out screen-space canvases, hands the pointer to the topmost element under it, and moves the
/// keyboard and gamepad focus between buttons.
/// </summary>
public sealed class InterfaceSystem(Runtime runtime)
{
    private readonly List<LaidOutElement> _elements = [];
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<int, Press> _presses = [];
    private readonly List<Button> _focusCandidates = [];
    private readonly PointerEvent _event = new();
    private Button? _hovered;
    private int _cancelFrame = -1;
    private readonly List<LaidOutElement> _drawn = [];
    private readonly List<Rect> _occluders = [];
    private bool _layoutFresh;
    private Vector2 _laidOutFor;

    /// <summary>The button with the keyboard and gamepad focus, if any.</summary>
    public Button? Focused { get; set; }

    /// <summary>
    /// The keyboard or a gamepad moved or used the focus since the last pointer press: the focused button then
    /// shows an outline, so a keyboard player always sees where Enter goes.
    /// </summary>
    public bool FocusShown { get; set; }

    /// <summary>
    /// Whether the back key went to a popup in this frame, pressing its cancel button or, on a popup without one,
    /// nothing: that press belonged to the topmost popup, so what lies under it (a screen going back, a pause
    /// opening) must not act on the same press.
    /// </summary>
    public bool BackTaken => _cancelFrame == runtime.Clock.FrameCount;

    public bool IsHovered(Button b) => _hovered == b;

    public bool IsPressed(Button b)
    {
        foreach (var press in _presses.Values)
            if (press.Button == b)
                return true;
        return false;
    }

    /// <summary>
    /// Screen-space elements in drawing order, laid out for the current screen size. One layout serves
    /// pointer routing and drawing alike until something that places, shows or hides an element changes.
    /// </summary>
    public IReadOnlyList<LaidOutElement> Layout() => _layoutFresh && _laidOutFor == runtime.ScreenSize ? _elements : Relayout();

    /// <summary>How many times the interface has been laid out, for checking that a frame lays it out once.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>
    /// The share of the screen the last <see cref="Drawn"/> list paints: the sum of its elements' areas on the
    /// screen over the screen's area (1 is one screen's worth of pixels).
    /// </summary>
    public float Coverage { get; private set; }

    /// <summary>Something an element's place, visibility or order depends on changed: the next query lays out again.</summary>
    internal void Invalidate() => _layoutFresh = false;

    /// <summary>Lays out again now, whatever changed.</summary>
    public IReadOnlyList<LaidOutElement> Relayout()
    {
        LayoutCount++;
        _elements.Clear();
        _canvases.Clear();
        foreach (var c in runtime.Set<Canvas>())
            if (c.IsVisible && c.Mode == CanvasMode.ScreenSpace)
                _canvases.Add(c);
        // A stable sort: canvases of equal order keep their creation order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        var screen = runtime.ScreenSize;
        var scale = Canvas.ScaleFor(screen);
        var size = Canvas.SizeFor(screen);
        foreach (var canvas in _canvases)
            Walk(canvas.SceneObject, canvas, Matrix3x2.CreateScale(scale), size, 1f, true, isRoot: true);
        _layoutFresh = true;
        _laidOutFor = screen;
        return _elements;
    }

    /// <summary>
    /// The elements worth painting, in drawing order: those that would leave no mark (no opacity left, or no
    /// size) and those wholly under an opaque image drawn later are left out, so covered layers cost no fill.
    /// </summary>
    public IReadOnlyList<LaidOutElement> Drawn()
    {
        var elements = Layout();
        var screen = new Rect(0, 0, runtime.ScreenSize.X, runtime.ScreenSize.Y);
        _drawn.Clear();
        _occluders.Clear();
        var area = 0f;
        // From the top down, so each element meets the opaque rectangles above it.
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!InterfaceCulling.LeavesMark(e))
                continue;
            var bounds = InterfaceCulling.Bounds(e, screen);
            if (bounds.Width <= 0f || bounds.Height <= 0f || InterfaceCulling.Covered(bounds, _occluders))
                continue;
            _drawn.Add(e);
            area += InterfaceCulling.PaintedArea(e, screen);
            if (InterfaceCulling.Occluder(e) is { } solid)
                _occluders.Add(solid);
        }
        _drawn.Reverse();
        Coverage = screen.Width * screen.Height > 0f ? area / (screen.Width * screen.Height) : 0f;
        return _drawn;
    }

    /// <summary>The topmost element under a screen point that catches the pointer.</summary>
    public LaidOutElement? TopmostAt(Vector2 screenPoint)
    {
        var elements = Layout();
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.Contains(screenPoint))
                return e;
        }
        return null;
    }

    /// <summary>Whether no canvas group above the object forbids pressing.</summary>
    public static bool GroupsAllowInteraction(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is null)
                continue;
            if (!group.Interactable)
                return false;
            if (group.IgnoreParentGroups)
                return true;
        }
        return true;
    }

    /// <summary>Step 3 of the frame: returns true when the interface took the pointer, so colliders do not get it.</summary>
    internal bool RoutePointer()
    {
        var input = runtime.Input;
        var taken = false;
        var mouse = input.PointerPosition;
        // A locked cursor is the mouse taken for looking: hidden, its position wanders with the look and points at
        // nothing the player sees, so it hovers nothing and begins no press (one begun while it was free still ends
        // as a click where it is let go).
        var free = input.CursorLock != CursorLockMode.Locked;
        var over = TopmostAt(mouse);
        _hovered = free && over is { } o ? FindButton(o.Graphic.SceneObject) : null;
        taken |= Route(0, mouse, input.PointerDelta, free && input.GetPointerDown(PointerButton.Left), input.GetPointer(PointerButton.Left), input.GetPointerUp(PointerButton.Left), over);
        foreach (var touch in input.Touches)
        {
            var began = touch.Phase == TouchPhase.Began;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            taken |= Route(touch.FingerId + 1, touch.Position, touch.Delta, began, !ended, ended, TopmostAt(touch.Position));
        }
        if (input.GetPointerDown(PointerButton.Left) || input.Touches.Count > 0)
            FocusShown = false;
        NavigateFocus();
        PressCancelOnBack();
        return taken;
    }

    private bool Route(int pointer, Vector2 position, Vector2 delta, bool down, bool held, bool up, LaidOutElement? over)
    {
        var target = over?.Graphic.SceneObject;
        if (down && target is not null)
        {
            var press = new Press(target, FindButton(target), position, over!.Value);
            _presses[pointer] = press;
            Fill(pointer, position, delta, press);
            foreach (var h in Handlers<IPointerDownHandler>(target))
                Call(h, x => x.OnPointerDown(_event));
        }
        if (!_presses.TryGetValue(pointer, out var active))
            return target is not null;
        if (held && !up && delta != Vector2.Zero && !active.Target.IsDestroyed)
        {
            Fill(pointer, position, delta, active);
            foreach (var h in Handlers<IDragHandler>(active.Target))
                Call(h, x => x.OnDrag(_event));
        }
        if (up || !held)
        {
            _presses.Remove(pointer);
            Fill(pointer, position, delta, active);
            if (!active.Target.IsDestroyed)
                foreach (var h in Handlers<IPointerUpHandler>(active.Target))
                    Call(h, x => x.OnPointerUp(_event));
            // A click lands on the button it went down on when it comes up over that button, or over the place
            // where the button was then while nothing has come over it: a panel sliding in moves its buttons
            // under a still pointer.
            if (active.Button is { } button && (target is not null && FindButton(target) == button || active.Hit.Contains(position) && IsReachable(button)))
            {
                button.Press();
                _layoutFresh = false;
            }
        }
        return true;
    }

    private void NavigateFocus()
    {
        var input = runtime.Input;
        if (Focused is { } f && (!f.IsInteractable || !IsReachable(f)))
        {
            // A popup came over the focused button (or it went away): a keyboard player lands on the popup's safe choice.
            CollectFocusCandidates();
            Focused = PreferredFocus();
        }

        var direction = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) direction = new Vector2(0f, -1f);
        else if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) direction = new Vector2(0f, 1f);
        else if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DpadLeft)) direction = -Vector2.UnitX;
        else if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DpadRight)) direction = Vector2.UnitX;

        // Alt+Enter is the full screen switch, not a press of the focused button.
        var enter = input.GetKeyDown(Key.Enter) && !input.GetKey(Key.LeftAlt) && !input.GetKey(Key.RightAlt);
        if (direction != Vector2.Zero || enter || input.GetGamepadButtonDown(GamepadButton.South))
            FocusShown = true;
        if (direction != Vector2.Zero)
        {
            CollectFocusCandidates();
            if (Focused is null)
                Focused = PreferredFocus();
            else
                Focused = Neighbour(Focused, direction) ?? Focused;
        }
        else if (enter || input.GetGamepadButtonDown(GamepadButton.South))
        {
            var pressed = Focused;
            if (pressed is null)
            {
                // Nothing focused yet (a fresh screen, or the mouse was in use): Enter presses the screen's default
                // choice, as a dialog's default button takes it. A screen without one (the controls of play) only
                // shows where the focus landed, so the key never presses a button the player did not pick.
                CollectFocusCandidates();
                Focused = PreferredFocus();
                pressed = Focused is { FocusFirst: true } ? Focused : null;
            }
            if (pressed is not null)
            {
                pressed.Press();
                _layoutFresh = false;
            }
        }
    }

    /// <summary>The back key closes the topmost popup through its cancel button, one popup a press.</summary>
    private void PressCancelOnBack()
    {
        var input = runtime.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetGamepadButtonDown(GamepadButton.East))
            return;
        if (!TopmostPopup(out var cancel))
            return;
        _cancelFrame = runtime.Clock.FrameCount;
        if (cancel is null)
            return;
        cancel.Press();
        _layoutFresh = false;
    }

    /// <summary>The cancel button of the popup on top, if that popup has one.</summary>
    public Button? TopmostCancel() => TopmostPopup(out var cancel) ? cancel : null;

    /// <summary>
    /// Walks down from the top to the first cancel button the pointer could press (the one on the popup on top) or
    /// the first modal backdrop, whichever comes first: a popup without a cancel choice (a question that must be
    /// answered, a key being waited for) keeps the back key from everything under it.
    /// </summary>
    private bool TopmostPopup(out Button? cancel)
    {
        cancel = null;
        var elements = Layout();
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.Graphic.SceneObject.GetComponent<Button>() is { IsCancel: true } b && b.IsInteractable && IsReachable(b))
            {
                cancel = b;
                return true;
            }
            if (e.Graphic is Image { Modal: true } && e.BlocksRaycasts && e.Graphic.RaycastTarget)
                return true;
        }
        return false;
    }

    private Button? PreferredFocus()
    {
        foreach (var b in _focusCandidates)
            if (b.FocusFirst)
                return b;
        return _focusCandidates.Count > 0 ? _focusCandidates[0] : null;
    }

    private Button? Neighbour(Button from, Vector2 direction)
    {
        var origin = CentreOf(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _focusCandidates)
        {
            if (b == from)
                continue;
            var centre = CentreOf(b);
            // A button laid out past the edge of the window cannot be seen, so the arrows skip it. (A popup
            // sliding in still takes its first focus: that comes from the preferred choice, not the arrows.)
            if (!OnScreen(centre))
                continue;
            var d = centre - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            var score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void CollectFocusCandidates()
    {
        _focusCandidates.Clear();
        foreach (var e in Layout())
            if (e.Graphic.SceneObject.GetComponent<Button>() is { } b && !_focusCandidates.Contains(b) && b.Navigable && b.IsInteractable && IsReachable(b))
                _focusCandidates.Add(b);
    }

    /// <summary>A button the pointer could press: nothing else catches the pointer at its centre.</summary>
    public bool IsReachable(Button b)
    {
        var top = TopmostAt(CentreOf(b));
        return top is { } t && FindButton(t.Graphic.SceneObject) == b;
    }

    private bool OnScreen(Vector2 point)
    {
        var screen = runtime.ScreenSize;
        return point.X >= 0f && point.Y >= 0f && point.X <= screen.X && point.Y <= screen.Y;
    }

    private Vector2 CentreOf(Button b)
    {
        foreach (var e in Layout())
            if (e.Graphic.SceneObject == b.SceneObject)
                return e.ScreenRect.Center;
        return new Vector2(-1e6f, -1e6f);
    }

    private void Walk(SceneObject o, Canvas canvas, Matrix3x2 parentToScreen, Vector2 parentSize, float alpha, bool blocks, bool isRoot)
    {
        var toScreen = parentToScreen;
        var size = parentSize;
        if (!isRoot && o.GetComponent<RectTransform>() is { } rt)
            toScreen = rt.LocalMatrix(parentSize, out size) * parentToScreen;
        if (o.GetComponent<CanvasGroup>() is { } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        // Index loops: the lists are read through interfaces, whose enumerators would allocate every frame.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
                _elements.Add(new LaidOutElement(g, toScreen, size, alpha, blocks, canvas));
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveInHierarchy)
                Walk(children[i].SceneObject, canvas, toScreen, size, alpha, blocks, isRoot: false);
    }

    private static Button? FindButton(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { } b)
                return b.IsInteractable ? b : null;
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                return null;
        }
        return null;
    }

    /// <summary>The handlers on the nearest object, from the target up, that has any.</summary>
    private static List<T> Handlers<T>(SceneObject target) where T : class
    {
        var found = new List<T>();
        for (var t = target.Transform; t is not null && found.Count == 0; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T h && (c is not Behaviour b || b.IsActiveAndEnabled))
                    found.Add(h);
        return found;
    }

    private void Call<T>(T handler, Action<T> call)
    {
        try { call(handler); }
        catch (Exception e) { runtime.Log.Error($"{handler}: {e}"); }
    }

    private void Fill(int pointer, Vector2 position, Vector2 delta, Press press)
    {
        _event.PointerId = pointer;
        _event.Position = position;
        _event.Delta = delta;
        _event.PressPosition = press.Start;
        _event.Pressed = press.Target;
    }

    private sealed record Press(SceneObject Target, Button? Button, Vector2 Start, LaidOutElement Hit);
}

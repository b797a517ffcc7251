using EngineInput = Defuse.Engine.Controls.Input;

namespace Defuse.Fps.Input;

/// <summary>
/// The on-screen controls' named axes and buttons, for one running game. A control publishes while a finger (or
/// the mouse, pointer 0) holds it; a name no control holds falls back to the desktop bridge.
/// </summary>
/// <remarks>
/// The desktop bridge (<see cref="BridgeKeysAndMouse"/>, on by default) lets the touch controls' readers play
/// with keys, mouse and gamepad: "Horizontal" and "Vertical" read the input manager's move axes; "h2" and "v2"
/// read mouse motion while the mouse is captured for looking (see <see cref="MouseCaptured"/>) and the right
/// stick, times <see cref="BridgeLookScale"/>, so that a reader dividing by that scale gets the input manager's
/// "Mouse X" and "Mouse Y"; "SM" is the left mouse button while captured (not the click that captured it) or
/// the right trigger. Any other name the input manager knows reads its button.
/// While the mouse is captured the on-screen controls ignore pointer 0: the mouse looks and fires, fingers still
/// work the controls.
/// </remarks>
public static class VirtualJoystick
{
    public const string MoveX = InputNames.Horizontal;
    public const string MoveY = InputNames.Vertical;
    public const string LookX = "h2";
    public const string LookY = "v2";
    public const string Fire = "SM";

    /// <summary>Whether names no control holds read the keyboard, mouse and gamepad.</summary>
    public static bool BridgeKeysAndMouse
    {
        get => Registry?.Bridge ?? true;
        set
        {
            if (Registry is { } r)
                r.Bridge = value;
        }
    }

    /// <summary>The bridge's look scale: mouse units times this give "h2" and "v2"; the game's look divides by its smoothing value, 43.</summary>
    public static float BridgeLookScale
    {
        get => Registry?.LookScale ?? JoystickRegistry.DefaultLookScale;
        set
        {
            if (Registry is not { } r)
                return;
            if (!float.IsFinite(value) || value <= 0f)
            {
                r.Runtime.Log.Warn($"joystick: bridge look scale {value} must be positive; keeping {r.LookScale}.");
                return;
            }
            r.LookScale = value;
        }
    }

    /// <summary>A <see cref="DesktopCursorLock"/> (or a caller of <see cref="UpdateCursor"/>) decides the cursor: capture and release through it.</summary>
    public static bool ManagesCursor => Registry is { CursorManaged: true };

    /// <summary>
    /// Whether the mouse is captured for looking. While a <see cref="DesktopCursorLock"/> (or a caller of
    /// <see cref="UpdateCursor"/>) manages the cursor this is its decision; otherwise it is whether the cursor is locked.
    /// </summary>

    public static bool MouseCaptured => Registry is { } r && (r.CursorManaged ? r.Captured : EngineInput.CursorLock == CursorLockMode.Locked);

    /// <summary>The enabled on-screen controls.</summary>
    public static IReadOnlyList<JoystickControl> Controls => Registry?.Controls ?? [];

    public static float GetAxis(string name) => Axis(name, smoothed: true);

    public static float GetAxisRaw(string name) => Axis(name, smoothed: false);

    public static bool GetButton(string name)
    {
        if (Registry is not { } r)
            return false;
        var published = false;
        foreach (var c in r.Controls)
        {
            if (!c.PublishesButton(name))
                continue;
            published = true;
            if (c.IsHeld)
                return true;
        }
        return Bridged(r, name, published, BridgeQuery.Held);
    }

    public static bool GetButtonDown(string name)
    {
        if (Registry is not { } r)
            return false;
        var published = false;
        var frame = Time.FrameCount;
        foreach (var c in r.Controls)
        {
            if (!c.PublishesButton(name))
                continue;
            published = true;
            if (c.PressFrame == frame)
                return true;
        }
        return Bridged(r, name, published, BridgeQuery.Down);
    }

    public static bool GetButtonUp(string name)
    {
        if (Registry is not { } r)
            return false;
        var published = false;
        var released = false;
        var frame = Time.FrameCount;
        foreach (var c in r.Controls)
        {
            if (!c.PublishesButton(name))
                continue;
            published = true;
            if (c.IsHeld)
                return false;
            released |= c.ReleaseFrame == frame;
        }
        if (released)
            return !(r.Bridge && Bridged(r, name, published, BridgeQuery.Held));
        return Bridged(r, name, published, BridgeQuery.Up);
    }

    /// <summary>
    /// Decides the mouse capture for this frame (once a frame, however often it is called): a left click on the
    /// game view while playing captures the mouse; a click that lands on any interface element catching taps (a
    /// button, an on-screen control, a popup's backdrop) does not, except on the look area, which is game view.
    /// Escape ("Menu"), the framework's pause, a time scale of 0 or a panel catching taps over the middle of the
    /// screen (a popup, an ad, a loading screen) frees it, and no click captures while such a panel is there.
    /// </summary>
    public static void UpdateCursor()
    {
        if (Registry is not { } r)
            return;
        r.CursorManaged = true;
        var frame = Time.FrameCount;
        if (r.CursorFrame == frame)
            return;
        r.CursorFrame = frame;
        var playing = Time.Scale > 0f && !Core.FpsGlobals.Paused;
        if (r.Captured)
        {
            // A back key that closed a popup (the pause menu's resume) belongs to the popup, not to the capture.
            var back = (EngineInput.GetKeyDown(Key.Escape) || InputManager.GetButtonDown(InputNames.Menu)) && !r.Runtime.Interface.BackTaken;
            // A panel over the view keeps the fingers off the look area and the fire button; it takes the mouse
            // too, or a click on its buttons would fire the gun still aimed behind it. This holds for every panel
            // alike, also one shown while the level runs on (the win's popup, an ad).
            if (!playing || back || ViewCovered(r.Runtime))
            {
                r.Captured = false;
                r.CaptureClickHeld = false;
            }
        }
        else if (playing && EngineInput.GetPointerDown(PointerButton.Left) && !ViewCovered(r.Runtime) && ClickIsOnGameView(r.Runtime, EngineInput.PointerPosition))
        {
            r.Captured = true;
            r.CaptureClickHeld = true;
            r.CaptureFrame = frame;
            foreach (var c in r.Controls)
                if (c.HeldBy == 0)
                    c.Release();
        }
        if (r.CaptureClickHeld && !EngineInput.GetPointer(PointerButton.Left))
            r.CaptureClickHeld = false;
    }

    /// <summary>Hands the capture decision to the engine's cursor: locked and hidden while captured, free and shown once when it ends.</summary>
    public static void ApplyCursor()
    {
        if (Registry is not { } r)
            return;
        if (r.Captured)
        {
            EngineInput.CursorLock = CursorLockMode.Locked;
            EngineInput.CursorVisible = false;
            r.Applied = true;
        }
        else if (r.Applied)
        {
            EngineInput.CursorLock = CursorLockMode.None;
            EngineInput.CursorVisible = true;
            r.Applied = false;
        }
    }

    /// <summary>Captures the mouse for looking now (a menu closing over the game view).</summary>
    public static void CaptureCursor()
    {
        if (Registry is not { } r)
            return;
        r.Captured = true;
        // A click that closed the menu must not fire when it is let go.
        r.CaptureClickHeld = EngineInput.GetPointer(PointerButton.Left);
        ApplyCursor();
    }

    /// <summary>Frees the mouse now (a menu opening, the cursor lock going away).</summary>
    public static void ReleaseCursor()
    {
        if (Registry is not { } r)
            return;
        r.Captured = false;
        r.CaptureClickHeld = false;
        ApplyCursor();
    }

    /// <summary>No component manages the cursor any more: <see cref="MouseCaptured"/> follows the engine's cursor lock again.</summary>
    internal static void EndCursorManagement()
    {
        if (Registry is { } r)
            r.CursorManaged = false;
    }

    internal static void Register(JoystickControl control)
    {
        if (Registry is { } r && !r.Controls.Contains(control))
            r.Controls.Add(control);
    }

    internal static void Unregister(JoystickControl control) => Registry?.Controls.Remove(control);

    /// <summary>Whether a component (a <see cref="DesktopCursorLock"/>) captures the mouse for looking in this game.</summary>
    internal static bool CursorManaged => Registry is { CursorManaged: true };

    /// <summary>Whether the pointer event is the mouse while it is captured for looking, which the controls leave alone.</summary>
    internal static bool IsCapturedMouse(PointerEvent e) => e.PointerId == 0 && MouseCaptured;

    private static float Axis(string name, bool smoothed)
    {
        if (Registry is not { } r)
            return 0f;
        var published = false;
        foreach (var c in r.Controls)
        {
            if (!c.TryAxis(name, out var value))
                continue;
            published = true;
            if (c.IsHeld)
                return value;
        }
        if (r.Bridge)
        {
            switch (name)
            {
                case MoveX or MoveY:
                    return smoothed ? InputManager.GetAxis(name) : InputManager.GetAxisRaw(name);
                case LookX:
                    return r.LookScale * InputManager.Axis(InputNames.MouseX, smoothed: false, includePointer: MouseLooks(r));
                case LookY:
                    return r.LookScale * InputManager.Axis(InputNames.MouseY, smoothed: false, includePointer: MouseLooks(r));
            }
            if (InputManager.Bindings.Axes.ContainsKey(name))
                return smoothed ? InputManager.GetAxis(name) : InputManager.GetAxisRaw(name);
        }
        if (!published)
            r.Unknown(name);
        return 0f;
    }

    /// <summary>
    /// The mouse's motion turns the view while it is captured, from the frame after the click that captured it:
    /// the motion of that frame is the free pointer's way to the click, not a look.
    /// </summary>
    private static bool MouseLooks(JoystickRegistry r) => MouseCaptured && r.CaptureFrame != Time.FrameCount;

    private enum BridgeQuery
    {
        Held,
        Down,
        Up,
    }

    private static bool Bridged(JoystickRegistry r, string name, bool published, BridgeQuery query)
    {
        if (r.Bridge)
        {
            if (name == Fire)
            {
                var mouse = MouseCaptured && !r.CaptureClickHeld;
                return query switch
                {
                    BridgeQuery.Held => (mouse && EngineInput.GetPointer(PointerButton.Left)) || InputManager.PadPulled(GamepadAxis.RightTrigger),
                    BridgeQuery.Down => (mouse && EngineInput.GetPointerDown(PointerButton.Left)) || InputManager.PadPulledDown(GamepadAxis.RightTrigger),
                    _ => ((MouseCaptured && EngineInput.GetPointerUp(PointerButton.Left)) || InputManager.PadPulledUp(GamepadAxis.RightTrigger)) &&
                         !EngineInput.GetPointer(PointerButton.Left) && !InputManager.PadPulled(GamepadAxis.RightTrigger),
                };
            }
            if (InputManager.Bindings.Buttons.ContainsKey(name))
            {
                return query switch
                {
                    BridgeQuery.Held => InputManager.GetButton(name),
                    BridgeQuery.Down => InputManager.GetButtonDown(name),
                    _ => InputManager.GetButtonUp(name),
                };
            }
        }
        if (!published)
            r.Unknown(name);
        return false;
    }

    /// <summary>
    /// A click is on the game view when no interface element catching taps is under it, or when the one on top
    /// belongs to the look area. Everything else that catches taps is the interface's: a button, an on-screen
    /// control, a panel of the HUD or a popup's backdrop.
    /// </summary>
    private static bool ClickIsOnGameView(Runtime runtime, Vector2 point) =>
        runtime.Interface.TopmostAt(point) is not { } top || IsLookArea(top.Graphic.SceneObject);

    /// <summary>Whether something other than the look area catches taps in the middle of the screen, where the player aims.</summary>
    private static bool ViewCovered(Runtime runtime) => !ClickIsOnGameView(runtime, runtime.ScreenSize * 0.5f);

    private static bool IsLookArea(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<JoystickLookArea>() is { IsActiveAndEnabled: true })
                return true;
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                return false;
        }
        return false;
    }

    private static JoystickRegistry? Registry => Runtime.Current?.Service<JoystickRegistry>();
}

/// <summary>The joystick's state in one running game.</summary>
internal sealed class JoystickRegistry(Runtime runtime) : IRuntimeService<JoystickRegistry>
{
    public const float DefaultLookScale = 43f;

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public Runtime Runtime { get; } = runtime;

    public static JoystickRegistry Create(Runtime runtime) => new(runtime);

    public List<JoystickControl> Controls { get; } = [];

    public bool Bridge { get; set; } = true;

    public float LookScale { get; set; } = DefaultLookScale;

    public bool CursorManaged { get; set; }

    public bool Captured { get; set; }

    /// <summary>The click that captured the mouse is still held: it must not fire.</summary>
    public bool CaptureClickHeld { get; set; }

    /// <summary>The engine's cursor was locked by the capture and must be freed when it ends.</summary>
    public bool Applied { get; set; }

    public int CursorFrame { get; set; } = -1;

    /// <summary>The frame in which a click captured the mouse.</summary>
    public int CaptureFrame { get; set; } = -1;

    public void Unknown(string name)
    {
        if (_warned.Add(name))
            Runtime.Log.Info($"joystick: no on-screen control publishes '{name}' and the bridge does not know it; it reads as 0.");
    }
}

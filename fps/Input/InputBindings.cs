namespace Defuse.Fps.Input;

/// <summary>
/// The table of named buttons and axes the <see cref="InputManager"/> answers. It is data: a game may change a
/// binding or add a name without touching code that reads them.
/// </summary>
/// <remarks>
/// The default table: "Interact" F, "Run" Left Shift, "Jump" Space, "Crouch" C, "Attack" left mouse, "Reload" R,
/// "Zoom" right mouse, "Toggle3rdPerson" V, "SetPrevWeapon" Q or the wheel towards the player,
/// "SetNextWeapon" E or the wheel away, "ClearWeapon" X (a free key: Backspace is "Accept2"), "Pause" P,
/// "Accept1" Enter, "Accept2" Backspace, "Menu" Escape. Gamepad: right trigger attacks, left trigger zooms,
/// shoulders change weapon (left previous, right next), West reloads, South jumps, East crouches, North interacts,
/// a left stick click runs, a right stick click toggles the view, Start pauses and Select is "Menu".
/// Axes: "Horizontal" A/D and the left stick, "Vertical" W/S and the left stick, "Mouse X" and "Mouse Y" mouse
/// motion and the right stick, "Mouse ScrollWheel" the wheel.
/// </remarks>
public sealed class InputBindings
{
    public Dictionary<string, InputSource[]> Buttons { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Mouse units per pixel of pointer motion: 0.02 turns 0.1 degrees a pixel at the usual look sensitivity of 5.</summary>
    public float MousePixelScale { get; set; } = 0.02f;

    /// <summary>Mouse units a second that a look stick gives at full deflection (180 degrees a second at sensitivity 5).</summary>
    public float GamepadLookRate { get; set; } = 36f;

    /// <summary>How far a gamepad axis bound as a button must be pulled to count as held.</summary>
    public float ButtonThreshold { get; set; } = 0.5f;

    /// <summary>How far a stick must lean before it counts: at or below this it reads 0, so a worn stick does not drift.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : _deadZone;
    }

    private float _deadZone = 0.15f;

    /// <summary>A stick value with the dead zone taken out; past it the stick reads as it leans.</summary>
    public float DeadZoned(float value) => MathF.Abs(value) < _deadZone ? 0f : value;

    public InputBindings Bind(string name, params InputSource[] sources)
    {
        Buttons[name] = sources;
        return this;
    }

    public InputBindings BindAxis(string name, AxisBinding axis)
    {
        Axes[name] = axis;
        return this;
    }

    public static InputBindings CreateDefault() => new InputBindings()
        .Bind(InputNames.Interact, InputSource.Of(Key.F), InputSource.Of(GamepadButton.North))
        .Bind(InputNames.Run, InputSource.Of(Key.LeftShift), InputSource.Of(GamepadButton.LeftStick))
        .Bind(InputNames.Jump, InputSource.Of(Key.Space), InputSource.Of(GamepadButton.South))
        .Bind(InputNames.Crouch, InputSource.Of(Key.C), InputSource.Of(GamepadButton.East))
        .Bind(InputNames.Attack, InputSource.Of(PointerButton.Left), InputSource.Pulled(GamepadAxis.RightTrigger))
        .Bind(InputNames.Reload, InputSource.Of(Key.R), InputSource.Of(GamepadButton.West))
        .Bind(InputNames.Zoom, InputSource.Of(PointerButton.Right), InputSource.Pulled(GamepadAxis.LeftTrigger))
        .Bind(InputNames.Toggle3rdPerson, InputSource.Of(Key.V), InputSource.Of(GamepadButton.RightStick))
        .Bind(InputNames.SetPrevWeapon, InputSource.Of(Key.Q), InputSource.WheelDown, InputSource.Of(GamepadButton.LeftShoulder))
        .Bind(InputNames.SetNextWeapon, InputSource.Of(Key.E), InputSource.WheelUp, InputSource.Of(GamepadButton.RightShoulder))
        .Bind(InputNames.ClearWeapon, InputSource.Of(Key.X))
        .Bind(InputNames.Pause, InputSource.Of(Key.P), InputSource.Of(GamepadButton.Start))
        .Bind(InputNames.Accept1, InputSource.Of(Key.Enter))
        .Bind(InputNames.Accept2, InputSource.Of(Key.Backspace))
        .Bind(InputNames.Menu, InputSource.Of(Key.Escape), InputSource.Of(GamepadButton.Select))
        .BindAxis(InputNames.Horizontal, new AxisBinding { Negative = [Key.A], Positive = [Key.D], Stick = GamepadAxis.LeftX })
        .BindAxis(InputNames.Vertical, new AxisBinding { Negative = [Key.S], Positive = [Key.W], Stick = GamepadAxis.LeftY, InvertStick = true })
        .BindAxis(InputNames.MouseX, new AxisBinding { Pointer = PointerAxis.X, LookStick = GamepadAxis.RightX })
        .BindAxis(InputNames.MouseY, new AxisBinding { Pointer = PointerAxis.Y, LookStick = GamepadAxis.RightY, InvertLookStick = true })
        .BindAxis(InputNames.MouseScrollWheel, new AxisBinding { Pointer = PointerAxis.Wheel });
}

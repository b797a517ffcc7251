namespace Defuse.Fps.Input;

/// <summary>One device input that can hold a named button down: a key, a pointer button, a gamepad button, a pulled trigger or a wheel turn.</summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code)
{
    public static InputSource Of(Key key) => new(InputSourceKind.Key, (int)key);

    public static InputSource Of(PointerButton button) => new(InputSourceKind.Pointer, (int)button);

    public static InputSource Of(GamepadButton button) => new(InputSourceKind.GamepadButton, (int)button);

    /// <summary>A gamepad axis counted as held while it is past the bindings' button threshold.</summary>
    public static InputSource Pulled(GamepadAxis axis) => new(InputSourceKind.GamepadAxis, (int)axis);

    public static InputSource WheelUp => new(InputSourceKind.WheelUp, 0);

    public static InputSource WheelDown => new(InputSourceKind.WheelDown, 0);

    public override string ToString() => Kind switch
    {
        InputSourceKind.Key => ((Key)Code).ToString(),
        InputSourceKind.Pointer => $"mouse {(PointerButton)Code}",
        InputSourceKind.GamepadButton => $"pad {(GamepadButton)Code}",
        InputSourceKind.GamepadAxis => $"pad {(GamepadAxis)Code}",
        _ => Kind.ToString(),
    };
}

namespace Defuse.Fps.Input;

/// <summary>What kind of device input an <see cref="InputSource"/> reads.</summary>
public enum InputSourceKind
{
    Key,
    Pointer,
    GamepadButton,

    /// <summary>A gamepad axis (a trigger, usually) pulled past the bindings' button threshold.</summary>
    GamepadAxis,

    /// <summary>The wheel turned away from the player this frame.</summary>
    WheelUp,

    /// <summary>The wheel turned towards the player this frame.</summary>
    WheelDown,
}

/*
 * Values index InputState's gamepad button arrays, which Count sizes, so Count stays last.
 */
namespace Defuse.Engine.Controls;

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Count,
}

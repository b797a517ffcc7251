/*
 * Values index InputState's axis array, which Count sizes, so Count stays last.
 */
namespace Defuse.Engine.Controls;

public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    Count,
}

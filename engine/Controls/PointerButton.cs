/*
 * Values index InputState's pointer arrays, whose length is a separate constant, 3.
 */
namespace Defuse.Engine.Controls;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

namespace Defuse.Engine.Controls;

public enum PointerButton
{
    Left,
    Right,
    Middle,

    /// <summary>The fourth button, on the mouse's side (usually "back").</summary>
    Side,

    /// <summary>The fifth button, the side's second (usually "forward").</summary>
    Extra,
}

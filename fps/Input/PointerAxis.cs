namespace Defuse.Fps.Input;

/// <summary>Which pointer motion an axis adds: none, horizontal or vertical motion (up positive), or the wheel.</summary>
public enum PointerAxis
{
    None,
    X,
    Y,
    Wheel,
}

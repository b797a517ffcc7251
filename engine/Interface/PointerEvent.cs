namespace Defuse.Engine.Interface;

/// <summary>A pointer or finger acting on the interface. Id 0 is the mouse; fingers are 1 and up.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the press.</summary>
    public SceneObject? Pressed { get; internal set; }
}

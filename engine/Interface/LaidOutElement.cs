namespace Defuse.Engine.Interface;

/// <summary>One laid-out interface element: where it is on the screen and how opaque.</summary>
public readonly record struct LaidOutElement(Graphic Graphic, Matrix3x2 ToScreen, Vector2 Size, float Alpha, bool BlocksRaycasts, Canvas Canvas)
{
    /// <summary>The element's rectangle on the screen, ignoring rotation.</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = Vector2.Transform(Vector2.Zero, ToScreen);
            var b = Vector2.Transform(Size, ToScreen);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse))
            return false;
        var local = Vector2.Transform(screenPoint, inverse);
        return local.X >= 0 && local.Y >= 0 && local.X <= Size.X && local.Y <= Size.Y;
    }
}

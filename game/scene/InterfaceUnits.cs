namespace Defuse.Game.Scene;

/// <summary>
/// Offsets the interface effects give in world units become reference pixels on interface elements,
/// where a unit is 100 pixels (the scale of our world-space canvases).
/// </summary>
internal static class InterfaceUnits
{
    public const float PixelsPerUnit = 100f;

    /// <summary>Moves an element or an object by an offset in units, down being -y, over time.</summary>
    public static TweenHandle MoveBy(SceneObject o, Vector2 offsetUnits, float seconds)
    {
        if (o.GetComponent<RectTransform>() is { } rect)
        {
            var home = rect.AnchoredPosition;
            // Interface y grows downwards, so a move down is +y there.
            var away = home + new Vector2(offsetUnits.X, -offsetUnits.Y) * PixelsPerUnit;
            return Tween.Value(o, 0f, 1f, seconds, t => rect.AnchoredPosition = Vector2.Lerp(home, away, t));
        }
        var p = o.Transform.Position;
        return Tween.Move(o, new Vector3(p.X + offsetUnits.X, p.Y + offsetUnits.Y, 0f), seconds);
    }
}

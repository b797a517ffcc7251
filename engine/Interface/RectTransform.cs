namespace Defuse.Engine.Interface;

/// <summary>
/// Places an interface element inside its parent's rectangle. Anchors and pivot run from (0, 0) at the top
/// left to (1, 1) at the bottom right. The anchored position moves the pivot away from the point the anchors
/// give; the size delta is added to the span between the anchors (so with both anchors at one point it is
/// the element's size). The object's local scale (x, y) and rotation about z apply around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors at one point: the element keeps its size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Stretches over the parent with the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
    }

    /// <summary>The rectangle within a parent of the given size, in the parent's units, before scale and rotation.</summary>
    public Rect RectIn(Vector2 parentSize)
    {
        var anchorMin = parentSize * AnchorMin;
        var anchorMax = parentSize * AnchorMax;
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Maps this element's own rectangle (0..width, 0..height) into its parent's, with scale and rotation about the pivot.
    /// </summary>
    public Matrix3x2 LocalMatrix(Vector2 parentSize, out Vector2 size)
    {
        var r = RectIn(parentSize);
        size = r.Size;
        var pivotLocal = r.Size * Pivot;
        var scale = Transform.LocalScale;
        var angle = MathUtil.ToEuler(Transform.LocalRotation).Z * MathUtil.Deg2Rad;
        return Matrix3x2.CreateTranslation(-pivotLocal) *
               Matrix3x2.CreateScale(scale.X, scale.Y) *
               Matrix3x2.CreateRotation(angle) *
               Matrix3x2.CreateTranslation(r.Min + pivotLocal);
    }
}

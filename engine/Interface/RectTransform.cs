namespace Defuse.Engine.Interface;

/// <summary>
/// Places an interface element inside its parent's rectangle. Anchors and pivot run from (0, 0) at the top
/// left to (1, 1) at the bottom right. The anchored position moves the pivot away from the point the anchors
/// give; the size delta is added to the span between the anchors (so with both anchors at one point it is
/// the element's size). The object's local scale (x, y) and rotation about z apply around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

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

    internal override void Attached()
    {
        // The object's scale and rotation now place an element: their changes must reach the layout.
        Transform.PlacesInterface = true;
        SceneObject.Runtime.Interface.Invalidate();
    }

    internal override void Detached() => SceneObject.Runtime.Interface.Invalidate();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        SceneObjectOrNull?.Runtime.Interface.Invalidate();
    }
}

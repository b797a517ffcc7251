namespace Defuse.Engine.Rendering;

/// <summary>
/// A strip through points, drawn as a flat ribbon turned to face the camera: tracers, laser sights, wires.
/// The width along the line (0 at the first point, 1 at the last, by length) is
/// <see cref="WidthCurve"/> when it has keys, else a blend of <see cref="StartWidth"/> and
/// <see cref="EndWidth"/>, times <see cref="WidthMultiplier"/>; the colour blends from
/// <see cref="StartColor"/> to <see cref="EndColor"/> and is multiplied by the material's.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    /// <summary>How many points the line has; growing it keeps the points and adds zeros.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0)
            {
                Warn($"PositionCount cannot be negative ({value}); using 0");
                value = 0;
            }
            if (value != _positions.Length)
                Array.Resize(ref _positions, value);
        }
    }

    /// <summary>The points, in world space when <see cref="UseWorldSpace"/>, else in the object's own space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>Points are in world space; false places them in the object's own space so they move with it.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>The width along the line, read from 0 to 1; overrides the start and end widths when it has keys.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Colour, texture and blend; unlit white when null.</summary>
    public Material? Material { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            Warn($"SetPosition({index}) is outside the line's {_positions.Length} points; ignored");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index < (uint)_positions.Length)
            return _positions[index];
        Warn($"GetPosition({index}) is outside the line's {_positions.Length} points");
        return Vector3.Zero;
    }

    /// <summary>Replaces every point; the count follows the span.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length)
            _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Vector3.Transform(p, Transform.LocalToWorld);
    }

    /// <summary>The full width at <paramref name="t"/> along the line, 0 at the start and 1 at the end.</summary>
    public float WidthAt(float t)
    {
        t = MathUtil.Clamp01(t);
        var w = WidthCurve is { KeyCount: > 0 } curve ? curve.Evaluate(t) : StartWidth + (EndWidth - StartWidth) * t;
        return MathF.Max(0f, w * WidthMultiplier);
    }

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    internal override void Attached() => SceneObject.Runtime.Set<LineRenderer>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<LineRenderer>().Remove(this);

    private void Warn(string message)
    {
        if (SceneObjectOrNull is { } o)
            o.Runtime.Log.Warn($"{o.Name}/LineRenderer: {message}");
    }
}

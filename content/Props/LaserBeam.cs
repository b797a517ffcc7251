using Defuse.Game.Scene;

namespace Defuse.Content.Props;

/// <summary>
/// Draws a laser sight's beam from its muzzle to what its <see cref="LaserPointer"/> met this frame (reading the
/// pointer's ray rather than casting another), or to <see cref="MaxShown"/> metres when it met nothing nearer.
/// </summary>
public sealed class LaserBeam : Behaviour
{
    private LaserPointer? _pointer;
    private LineRenderer? _line;

    /// <summary>The longest beam drawn: far enough to fade into any level's fog.</summary>
    public float MaxShown { get; set; } = 80f;

    protected override void Wake()
    {
        _pointer = GetComponent<LaserPointer>();
        _line = GetComponent<LineRenderer>();
        if (_pointer is null || _line is null)
            Log.Warn($"{SceneObject.Name}: a laser beam needs a laser pointer and a line on its object");
    }

    // After every Update, so the pointer has cast this frame's ray.
    protected override void LateUpdate()
    {
        if (_pointer is null || _line is null)
            return;
        var length = MathF.Min(_pointer.HasHit ? _pointer.HitDistance : MaxShown, MaxShown);
        // The line's points are in the sight's own space, which a scaled gun model shrinks or stretches.
        var scale = MathF.Abs(Transform.LossyScale.Z);
        _line.SetPosition(1, new Vector3(0f, 0f, -length / (scale > 1e-6f ? scale : 1f)));
    }
}

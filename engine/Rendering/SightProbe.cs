namespace Defuse.Engine.Rendering;

/// <summary>
/// Lets the host leave out a body's renderers while solid walls stand between it and the camera. A level holds two
/// dozen soldiers, most of them in other rooms at any moment, and on a driver that shades vertices on the CPU
/// they cost their vertices whether a wall hides them or not. The probe looks from the eye to a few points of
/// the body (head, chest, feet, and both sides of the chest as the eye sees them); the body is drawn if any of
/// them is in clear sight or if it is near the eye. Only solid boxes of the level's walls hide: no moving thing,
/// trigger or see-through surface does.
/// </summary>
public sealed class SightProbe : Component
{
    private int _frame = -1;
    private Vector3 _eye;
    private bool _seen = true;

    /// <summary>Points on the body's centre line, local to the probe's object.</summary>
    public Vector3[] Points { get; set; } = [new(0f, 1.6f, 0f), new(0f, 1.05f, 0f), new(0f, 0.25f, 0f)];

    /// <summary>How far to each side of the centre line, across the line of sight, the chest is also looked at.</summary>
    public float HalfWidth { get; set; } = 0.45f;

    /// <summary>Nearer than this to the eye the body is always drawn.</summary>
    public float AlwaysWithin { get; set; } = 3f;

    /// <summary>Whether the body may be seen from <paramref name="eye"/>; worked out once a frame and eye.</summary>
    public bool IsSeenFrom(Vector3 eye)
    {
        var runtime = SceneObject.Runtime;
        var frame = runtime.Clock.FrameCount;
        if (frame == _frame && eye == _eye)
            return _seen;
        _frame = frame;
        _eye = eye;
        _seen = Look(runtime.Physics, eye);
        return _seen;
    }

    private bool Look(PhysicsWorld physics, Vector3 eye)
    {
        var t = Transform;
        var origin = t.Position;
        if (Vector3.DistanceSquared(origin, eye) < AlwaysWithin * AlwaysWithin)
            return true;
        foreach (var p in Points)
        {
            if (!physics.IsWalledOff(eye, t.TransformPoint(p)))
                return true;
        }
        // The chest's sides, square to the line of sight, for a body half behind a corner.
        var toEye = eye - origin;
        var across = Vector3.Cross(MathUtil.WorldUp, toEye with { Y = 0f });
        if (across.LengthSquared() < 1e-6f || Points.Length < 2)
            return false;
        across = Vector3.Normalize(across) * HalfWidth;
        var chest = t.TransformPoint(Points[1]);
        return !physics.IsWalledOff(eye, chest + across) || !physics.IsWalledOff(eye, chest - across);
    }
}

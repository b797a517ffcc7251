/*
 * Describes a box to the physics world: a changed size or centre queues a rebuild through Set, and
 * CreateShape then builds the scaled box around the origin, leaving its placement to LocalCenter.
 */
using Jitter2.Collision.Shapes;

namespace Defuse.Engine.Collision;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override float Volume(Vector3 scale)
    {
        // A mirrored (negative) scale must not yield a negative volume.
        var s = JitterMath.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Each bad axis becomes 1 before scaling, so size (2, 0, 1) at scale (-3, 1, 0) ends as
        // (6, 1, 0.001).
        var size = new Vector3(Authored(_size.X, 1f, "size x"), Authored(_size.Y, 1f, "size y"), Authored(_size.Z, 1f, "size z"));
        var s = JitterMath.Abs(size * scale);
        return new ColliderBoxShape(this, new Jitter2.LinearMath.JVector(Scaled(s.X), Scaled(s.Y), Scaled(s.Z)));
    }
}

using Jitter2.Collision.Shapes;

namespace Defuse.Engine.Collision;

/// <summary>
/// A capsule along the object's local y: <see cref="Height"/> is the whole length, caps included. The
/// radius follows the larger of the x and z scales, the height the y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    /// <summary>The whole length, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    internal override Vector3 LocalCenter => _center;

    internal override float Volume(Vector3 scale)
    {
        Dimensions(MathF.Abs(_radius), MathF.Abs(_height), scale, out var r, out var length);
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Dimensions(Authored(_radius, 0.5f, "radius"), Authored(_height, 2f, "height"), scale, out var r, out var length);
        return Shape(this, r, length);
    }

    /// <summary>
    /// The scaled radius (kept above the smallest size the solver handles) and the length of the straight part
    /// between the caps, so that the whole scaled height is the straight part and the two caps.
    /// </summary>
    internal static void Dimensions(float radius, float height, Vector3 scale, out float r, out float cylinderLength)
    {
        r = Scaled(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        cylinderLength = MathF.Max(0f, height * MathF.Abs(scale.Y) - 2f * r);
    }

    /// <summary>The shape of those dimensions; one with next to no straight part is a sphere.</summary>
    internal static RigidBodyShape Shape(Collider owner, float r, float cylinderLength) =>
        cylinderLength > MinimumSize ? new ColliderCapsuleShape(owner, r, cylinderLength) : new ColliderSphereShape(owner, r);
}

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
        r = Scaled(r);
        return length > MinimumSize ? new ColliderCapsuleShape(this, r, length) : new ColliderSphereShape(this, r);
    }

    /// <summary>The scaled radius and the length of the straight part between the caps.</summary>
    internal static void Dimensions(float radius, float height, Vector3 scale, out float r, out float cylinderLength)
    {
        r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        cylinderLength = MathF.Max(0f, height * MathF.Abs(scale.Y) - 2f * r);
    }
}

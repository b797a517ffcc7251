/*
 * Builds a physics sphere shape and a volume from a radius and the world scale, using a single
 * factor for all axes so that uneven scaling still leaves a sphere.
 */
using Jitter2.Collision.Shapes;

namespace Defuse.Engine.Collision;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest axis of the world scale sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    internal override Vector3 LocalCenter => _center;

    /// <summary>
    /// Signs are dropped, so a scale of (1, -3, 2) gives 3.
    /// </summary>
    internal static float ScaleOf(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    internal override float Volume(Vector3 scale)
    {
        // Radius 0.5 at scale 2 gives r = 1, a volume of about 4.19.
        var r = MathF.Abs(_radius) * ScaleOf(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new ColliderSphereShape(this, Scaled(Authored(_radius, 0.5f, "radius") * ScaleOf(scale)));
}

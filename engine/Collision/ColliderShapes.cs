/*
 * Each shape class extends a Jitter shape with the collider it was built for, fixed at
 * construction. Queries and trigger checks test what the tree returns for IColliderShape and read
 * Owner from it; a shape without that interface is skipped. JitterMath converts vectors and
 * rotations at the border between the two maths libraries.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Defuse.Engine.Collision;

/// <summary>A Jitter shape that knows which of our colliders it was made for, so hits and pairs map back without lookups.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// cylinderLength leaves out the round caps: radius 0.5 and length 1 give a capsule 2 tall.
/// </summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float cylinderLength) : CapsuleShape(radius, cylinderLength), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The wrapper needs its own Owner because queries look at the shape itself and do not search
/// inner.
/// </summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// MeshCollider makes one per triangle, all sharing one mesh and Owner, so queries must drop
/// repeated owners themselves.
/// </summary>
internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>Conversions between Jitter's maths types and System.Numerics.</summary>
internal static class JitterMath
{
    public static Vector3 ToNumerics(this in JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToNumerics(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One NaN or infinite component is enough for false; casts and overlaps use this to reject bad
    /// input before they query the tree.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

namespace Defuse.Engine.Collision;

/// <summary>What a ray or sphere cast hit. Only meaningful when the cast returned true.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;

    /// <summary>The rigid body the collider moves with (a parent's for a child collider); null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.BodyOwner;

    /// <summary>The object of the rigid body when there is one, else the collider's object.</summary>
    public SceneObject SceneObject => Rigidbody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The point hit, in world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The surface's outward normal at the point.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>The distance from the cast's origin along its direction.</summary>
    public float Distance { get; } = distance;

    public override string ToString() => Collider is null ? "no hit" : $"{Collider} at {Point} ({Distance:0.###} m)";
}

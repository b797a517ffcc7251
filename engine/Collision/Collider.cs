using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Defuse.Engine.Collision;

/// <summary>
/// A physical shape on a scene object. Its size follows the object's world scale. Without a
/// <see cref="Rigidbody"/> on the object or a parent it is static; moving its object by code still moves
/// it in the world at the next physics step. A trigger collider does not collide: it reports what enters
/// and leaves it. A disabled collider, or one on an inactive object, is not in the world.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    private bool _isTrigger;
    private bool _enabled = true;

    // Everything below is the physics world's bookkeeping for this collider.
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal readonly List<RigidBodyShape> Shapes = [];
    /// <summary>The Jitter body of a static, trigger or mover collider; null when the shape lives on a rigid body.</summary>
    internal RigidBody? OwnBody;
    /// <summary>The rigid body whose Jitter body carries this collider's shape.</summary>
    internal Rigidbody? Host;
    internal Rigidbody? BodyOwner;
    internal bool InWorld;
    internal bool Queued;
    internal bool Registered;
    /// <summary>On a rigid body or a mover, or below one: such colliders make trigger pairs even with static ones.</summary>
    internal bool Moving;
    /// <summary>Built as a trigger: in the tree for queries, but never in contact pairs.</summary>
    internal bool TriggerShape;
    /// <summary>Its own body follows an ancestor that moves every step, so its pose is synced after the write-back too.</summary>
    internal bool Follower;
    internal Transform? SyncedParent;
    internal Matrix4x4 SyncedPose;
    internal Vector3 SyncedScale;
    internal HashSet<Collider>? Inside;
    /// <summary>Counts changes to the shape's size and flags, so kept shapes are known to still fit.</summary>
    internal int ShapeVersion;
    /// <summary>The own body of a collider that was switched off, kept with its shapes for when it comes back.</summary>
    internal RigidBody? ParkedBody;
    internal int ParkedVersion;
    internal Vector3 ParkedScale;
    internal bool ParkedTrigger;
    /// <summary>The shapes last built for a rigid body above, kept for when that body comes back (a pooled object).</summary>
    internal readonly List<RigidBodyShape> HostedShapes = [];
    internal int HostedVersion = -1;
    internal Vector3 HostedScale;
    internal Vector3 HostedOffset;
    internal Quaternion HostedTurn;
    internal HashSet<Collider>? InsideNext;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => Set(ref _isTrigger, value);
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Switching off and on again keeps the shapes: the world parks them rather than rebuild.
            if (_enabled == value)
                return;
            _enabled = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or a parent), as of the last physics update; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => BodyOwner;

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => InWorld;

    /// <summary>The world-space box around the collider's shapes; empty (both corners at the object) while not in the world.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0 || !InWorld)
            {
                var p = Transform.Position;
                return (p, p);
            }
            var box = Shapes[0].WorldBoundingBox;
            var min = box.Min.ToNumerics();
            var max = box.Max.ToNumerics();
            for (var i = 1; i < Shapes.Count; i++)
            {
                box = Shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToNumerics());
                max = Vector3.Max(max, box.Max.ToNumerics());
            }
            return (min, max);
        }
    }

    /// <summary>Enabled, not destroyed, and on an active object: what queries and pairs accept.</summary>
    internal bool IsLive => _enabled && !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true, IsDestroyed: false };

    /// <summary>Acts as a trigger in the world; a mover never does.</summary>
    internal virtual bool WantsTrigger => _isTrigger;

    /// <summary>Always has a body of its own, even below a rigid body.</summary>
    internal virtual bool WantsOwnBody => WantsTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Where the collider's own body sits: the world position of its centre.</summary>
    internal virtual Vector3 WorldCenter(Transform t) => t.TransformPoint(LocalCenter);

    internal virtual Quaternion WorldRotation(Transform t) => t.Rotation;

    /// <summary>The volume at this world scale, which weighs the collider in its body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>The shape at this world scale, centred on the origin in the collider's own axes.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>
    /// Adds the collider's Jitter shapes to <paramref name="into"/>, placed at <paramref name="offset"/> and
    /// <paramref name="rotation"/> in the frame of the body that carries them.
    /// </summary>
    internal virtual void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        var shape = CreateShape(scale);
        if (shape is null)
            return;
        if (offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f)
        {
            into.Add(shape);
            return;
        }
        var matrix = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJitter());
        into.Add(new ColliderTransformedShape(this, shape, offset.ToJitter(), matrix));
    }

    /// <summary>Sets a shape field and, if it changed, rebuilds the shape.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        ShapeVersion++;
        Changed();
    }

    protected void Changed()
    {
        if (Registered && SceneObjectOrNull is { } o)
            o.Runtime.Physics.Queue(this);
    }

    internal override void Attached()
    {
        SceneObject.Runtime.Set<Collider>().Add(this);
        SceneObject.Runtime.Physics.Register(this);
    }

    internal override void Detached()
    {
        SceneObject.Runtime.Set<Collider>().Remove(this);
        SceneObject.Runtime.Physics.Unregister(this);
    }

    /// <summary>An authored length, or <paramref name="fallback"/> with a warning when it is not positive and finite.</summary>
    internal float Authored(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        SceneObject.Runtime.Log.Warn($"{this}: {what} {value} is not a positive size; using {fallback}.");
        return fallback;
    }

    /// <summary>A scaled length kept above what the solver can handle; objects scaled to nothing in an animation pass through here.</summary>
    internal static float Scaled(float value) => float.IsFinite(value) ? MathF.Max(value, MinimumSize) : MinimumSize;

    internal const float MinimumSize = 1e-3f;
}

using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Defuse.Engine.Collision;

/// <summary>
/// An upright capsule moved by code: the first-person controller's body. It is a collider, so rays, triggers and
/// other movers see it. Everything solid blocks it, dynamic bodies included; its body in the world is kinematic,
/// so a body that moves into it is pushed away and nothing pushes it back.
/// <see cref="Move"/> slides it along what it meets, climbs ledges up to <see cref="StepOffset"/>, walks slopes up
/// to <see cref="SlopeLimit"/> and keeps it on the ground when walking down slopes and steps.
/// </summary>
/// <remarks>
/// The capsule never turns with its object, and <see cref="Center"/> is not turned either (scale applies: the
/// radius follows the larger of the x and z scales, the height the y scale). Colliders on the mover's own object
/// and its children are not obstacles. <see cref="Collider.IsTrigger"/> has no effect on a mover. The transform moves at once; the capsule's body in the world catches up
/// by velocity during the next physics step, so it shoves what is in its way rather than jumping into it.
/// </remarks>
public sealed class CharacterMover : Collider
{
    private const float FaceProbe = 0.05f;
    private const int MaxIterations = 4;
    // Further than this between the body and the object is a teleport, not a step's movement.
    private const float TeleportDistanceSquared = 4f;

    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private bool _warnedInactive;

    // Per move: the capsule's size and the limits, in world units.
    private DynamicTree _tree = null!;
    private float _r;
    private float _halfLength;
    private float _skin;
    private float _cosLimit;
    private int _layer;

    public CharacterMover()
    {
        _sweepFilter = IsObstacle;
        _rayFilter = IsObstacle;
    }

    public float Radius
    {
        get => _radius;
        set => Set(ref _radius, value);
    }

    /// <summary>The whole height, caps included.</summary>
    public float Height
    {
        get => _height;
        set => Set(ref _height, value);
    }

    /// <summary>The capsule's centre from the object's origin (scaled, not turned).</summary>
    public Vector3 Center
    {
        get => _center;
        set => Set(ref _center, value);
    }

    /// <summary>The highest ledge the mover climbs without jumping, in metres.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>The steepest slope, in degrees, that the mover walks up and stands on.</summary>
    public float SlopeLimit { get; set; } = 50f;

    /// <summary>The gap kept between the capsule and what it touches, in metres.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The last move's actual displacement over the frame's (or step's) time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The normal of the ground under the mover after the last move; zero in the air.</summary>
    public Vector3 GroundNormal { get; private set; }

    internal override bool WantsTrigger => false;

    internal override bool WantsOwnBody => true;

    internal override Vector3 LocalCenter => _center;

    internal override Vector3 WorldCenter(Transform t) => t.Position + _center * t.LossyScale;

    internal override Quaternion WorldRotation(Transform t) => Quaternion.Identity;

    internal override float Volume(Vector3 scale) => 0f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Dimensions(scale, out var r, out var halfLength);
        return CapsuleCollider.Shape(this, r, halfLength * 2f);
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (metres, world space; include gravity yourself), sliding along walls,
    /// climbing steps and keeping to the ground. Returns where the capsule touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!Registered || !IsLive)
        {
            if (!_warnedInactive && SceneObjectOrNull is { } o)
            {
                _warnedInactive = true;
                o.Runtime.Log.Warn($"{this}: Move was called while the mover is disabled or inactive; it does not move.");
            }
            return CollisionFlags.None;
        }
        var runtime = SceneObject.Runtime;
        if (!JitterMath.IsFinite(displacement))
        {
            runtime.Log.Warn($"{this}: displacement {displacement} is not finite; not moving.");
            return CollisionFlags.None;
        }
        var physics = runtime.Physics;
        physics.Prepare();
        if (physics.Tree is not { } tree)
            return CollisionFlags.None;
        _tree = tree;
        var t = Transform;
        Dimensions(t.LossyScale, out _r, out _halfLength);
        _skin = MathF.Max(SkinWidth, 1e-4f);
        _cosLimit = MathF.Cos(MathUtil.Clamp(SlopeLimit, 0f, 89.9f) * MathUtil.Deg2Rad);
        _layer = PhysicsWorld.LayerOf(this);

        var start = WorldCenter(t);
        var pos = start;
        PushOut(ref pos);
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        var rise = displacement.Y;
        var canSnap = IsGrounded && rise <= 0f;
        var grounded = false;
        var groundNormal = Vector3.Zero;
        var done = false;

        if (canSnap && StepOffset > 0f && horizontal.LengthSquared() > 1e-12f)
        {
            // Lift by the step height, move, then come down: a ledge lower than the lift is climbed on the way.
            var trial = pos;
            var trialFlags = CollisionFlags.None;
            var lift = Lift(trial, StepOffset);
            trial.Y += lift;
            Slide(ref trial, horizontal, ref trialFlags);
            var landing = Descend(ref trial, lift - rise, snap: true, ref trialFlags, out grounded, out groundNormal, out var contact);
            // Landing on a slope too steep to stand on means the lift carried us up it, and landing on something
            // higher than a step means we caught its edge from the side: take the flat move instead.
            var feet = pos.Y - _halfLength - _r;
            if (landing == Landing.Air || (landing == Landing.Walkable && contact.Y <= feet + StepOffset + _skin))
            {
                pos = trial;
                flags = trialFlags;
                done = true;
            }
        }
        if (!done)
        {
            Slide(ref pos, horizontal, ref flags);
            if (rise > 0f)
            {
                Rise(ref pos, rise, ref flags);
                grounded = false;
                groundNormal = Vector3.Zero;
            }
            else
            {
                Descend(ref pos, -rise, canSnap, ref flags, out grounded, out groundNormal, out _);
            }
        }

        IsGrounded = grounded;
        GroundNormal = grounded ? groundNormal : Vector3.Zero;
        CollisionFlags = flags;
        var clock = runtime.Clock;
        var dt = clock.InPhysicsStep ? Clock.FixedStep : clock.DeltaTime;
        var moved = pos - start;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        if (moved != Vector3.Zero)
            t.Position += moved;
        _tree = null!;
        return flags;
    }

    /// <summary>Before a world step: the capsule's body gets the velocity that takes it to where the object is now.</summary>
    internal void DriveBody(float dt)
    {
        if (OwnBody is not { } body)
            return;
        var t = Transform;
        if (t.LossyScale != SyncedScale)
        {
            SceneObject.Runtime.Physics.Queue(this);
            return;
        }
        var target = WorldCenter(t);
        var delta = target - body.Position.ToNumerics();
        if (delta.LengthSquared() > TeleportDistanceSquared)
        {
            body.Position = target.ToJitter();
            body.Velocity = JVector.Zero;
        }
        else
        {
            body.Velocity = (delta / dt).ToJitter();
        }
    }

    private void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        CapsuleCollider.Dimensions(Authored(_radius, 0.5f, "radius"), Authored(_height, 2f, "height"), scale, out r, out var length);
        halfLength = length * 0.5f;
    }

    private bool IsObstacle(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c } || c == this || c.TriggerShape || !c.InWorld || !c.IsLive)
            return false;
        var physics = SceneObject.Runtime.Physics;
        return physics.LayersCollide(_layer, PhysicsWorld.LayerOf(c)) && !PhysicsWorld.IsWithin(c.Transform, Transform);
    }

    /// <summary>
    /// Moves the capsule out of anything it overlaps or comes closer to than half the skin, to a skin's gap.
    /// </summary>
    /// <remarks>
    /// Touching counts: a sweep that starts in contact stops at once with no usable normal, so a capsule left with
    /// its feet exactly on the floor (placed by code, say) could neither slide nor find the ground beneath it.
    /// </remarks>
    private void PushOut(ref Vector3 pos)
    {
        var support = new SupportPrimitives.Capsule(_r, _halfLength);
        // Grown by half the skin, so that resting a full skin away (where every move leaves it) stays the cheap no.
        var near = new SupportPrimitives.Capsule(_r + _skin * 0.5f, _halfLength);
        var identity = JQuaternion.Identity;
        for (var pass = 0; pass < MaxIterations; pass++)
        {
            var extent = new JVector(_r + _skin, _halfLength + _r + _skin, _r + _skin);
            var centre = pos.ToJitter();
            var box = new JBoundingBox(centre - extent, centre + extent);
            _candidates.Clear();
            _tree.Query(_candidates, in box);
            var pushed = false;
            foreach (var proxy in _candidates)
            {
                if (!IsObstacle(proxy) || proxy is not RigidBodyShape shape)
                    continue;
                var body = shape.RigidBody;
                var bodyPosition = body.Position;
                var bodyOrientation = body.Orientation;
                var at = pos.ToJitter();
                // The overlap test is some fifty times cheaper than the contact, and almost always says no.
                if (!NarrowPhase.Overlap(in near, in shape, in identity, in bodyOrientation, in at, in bodyPosition))
                    continue;
                // The penetration is signed (negative while apart), and the normal stays defined at mere contact.
                if (NarrowPhase.Collision(in support, in shape, in identity, in bodyOrientation, in at, in bodyPosition,
                        out _, out _, out var normal, out var penetration) && penetration > -_skin * 0.5f)
                {
                    // The normal points from the capsule into the other shape.
                    pos -= normal.ToNumerics() * (penetration + _skin);
                    pushed = true;
                }
            }
            _candidates.Clear();
            if (!pushed)
                break;
        }
    }

    /// <summary>How far the capsule can go up, at most <paramref name="amount"/>.</summary>
    private float Lift(Vector3 pos, float amount) =>
        Sweep(pos, MathUtil.WorldUp, amount + _skin, out var distance, out _, out _) ? MathF.Max(0f, distance - _skin) : amount;

    private void Rise(ref Vector3 pos, float amount, ref CollisionFlags flags)
    {
        if (Sweep(pos, MathUtil.WorldUp, amount + _skin, out var distance, out _, out var contact))
        {
            pos.Y += MathF.Max(0f, distance - _skin);
            flags |= Classify(contact, pos);
        }
        else
        {
            pos.Y += amount;
        }
    }

    /// <summary>
    /// Collide and slide: moves along <paramref name="move"/> and, on each hit, along the surface met. Walkable
    /// slopes are followed; walls, steep slopes and ceilings only block, so pushing into them never lifts the capsule.
    /// Without <paramref name="wallRule"/> every surface is slid along, as when sliding down a steep slope.
    /// </summary>
    private void Slide(ref Vector3 pos, Vector3 move, ref CollisionFlags flags, bool wallRule = true)
    {
        var rest = move;
        for (var i = 0; i < MaxIterations; i++)
        {
            var length = rest.Length();
            if (length < 1e-6f)
                break;
            var direction = rest / length;
            if (!Sweep(pos, direction, length + _skin, out var distance, out var normal, out var contact))
            {
                pos += rest;
                break;
            }
            var travel = MathUtil.Clamp(distance - _skin, 0f, length);
            pos += direction * travel;
            flags |= Classify(contact, pos);
            var remaining = direction * (length - travel);
            if (!wallRule)
            {
                rest = remaining - normal * Vector3.Dot(remaining, normal);
                continue;
            }
            if (normal.Y < _cosLimit)
            {
                normal.Y = 0f;
                var flat = normal.Length();
                if (flat < 1e-4f)
                    break;
                normal /= flat;
            }
            rest = remaining - normal * Vector3.Dot(remaining, normal);
            // Sliding back against the wanted direction is the corner between two walls: stop there.
            if (Vector3.Dot(rest, move) <= 0f)
                break;
        }
    }

    private enum Landing
    {
        Air,
        Walkable,
        Steep,
    }

    /// <summary>
    /// Comes down by <paramref name="fall"/>, and with <paramref name="snap"/> up to a step further to stay on
    /// the ground. On a slope too steep to stand on, what is left of the fall slides down along it.
    /// </summary>
    private Landing Descend(ref Vector3 pos, float fall, bool snap, ref CollisionFlags flags, out bool grounded, out Vector3 groundNormal,
        out Vector3 contact)
    {
        grounded = false;
        groundNormal = Vector3.Zero;
        fall = MathF.Max(0f, fall);
        var probe = 2f * _skin;
        var extra = snap ? MathF.Max(StepOffset, probe) : probe;
        if (!Sweep(pos, -MathUtil.WorldUp, fall + extra + _skin, out var distance, out var normal, out contact))
        {
            pos.Y -= fall;
            return Landing.Air;
        }
        var reach = MathF.Max(0f, distance - _skin);
        var walkable = IsWalkable(normal, contact, pos);
        if (reach > fall && !snap)
        {
            // Hovering just above the ground: standing on it, without moving onto it.
            pos.Y -= fall;
            grounded = walkable;
            groundNormal = normal;
            return walkable ? Landing.Walkable : Landing.Steep;
        }
        pos.Y -= reach;
        flags |= Classify(contact, pos);
        if (walkable)
        {
            grounded = true;
            groundNormal = normal;
            return Landing.Walkable;
        }
        var left = fall - MathF.Min(reach, fall);
        if (left > 1e-5f)
        {
            var down = new Vector3(0f, -left, 0f);
            Slide(ref pos, down - normal * Vector3.Dot(down, normal), ref flags, wallRule: false);
        }
        return Landing.Steep;
    }

    /// <summary>
    /// Whether the surface met at <paramref name="contact"/> can be stood on. A capsule resting on the edge of a
    /// ledge touches the corner and gets a tilted normal; the face just beyond the contact tells the truth.
    /// </summary>
    private bool IsWalkable(Vector3 normal, Vector3 contact, Vector3 pos)
    {
        if (normal.Y >= _cosLimit)
            return true;
        if (normal.Y <= 0f)
            return false;
        var away = new Vector3(contact.X - pos.X, 0f, contact.Z - pos.Z);
        away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.Zero;
        var origin = (contact + away * 0.02f + MathUtil.WorldUp * FaceProbe).ToJitter();
        var down = new JVector(0f, -1f, 0f);
        return _tree.RayCast(origin, down, FaceProbe * 2f, _rayFilter, null, out _, out var face, out var lambda)
               && lambda > 0f && face.Y >= _cosLimit;
    }

    /// <summary>Which part of the capsule touched: the bottom cap, the top cap or the straight side.</summary>
    private CollisionFlags Classify(Vector3 contact, Vector3 pos)
    {
        var height = contact.Y - pos.Y;
        if (height < -_halfLength - 1e-4f)
            return CollisionFlags.Below;
        if (height > _halfLength + 1e-4f)
            return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    /// <summary>Sweeps the capsule; <paramref name="normal"/> is the surface normal facing the capsule and <paramref name="contact"/> the point met.</summary>
    private bool Sweep(Vector3 pos, Vector3 direction, float length, out float distance, out Vector3 normal, out Vector3 contact)
    {
        var identity = JQuaternion.Identity;
        var from = pos.ToJitter();
        var along = direction.ToJitter();
        if (!_tree.SweepCastCapsule(_r, _halfLength, in identity, in from, in along, length, _sweepFilter, null,
                out _, out _, out var pointB, out var n, out var lambda))
        {
            distance = length;
            normal = Vector3.Zero;
            contact = Vector3.Zero;
            return false;
        }
        distance = lambda;
        // Jitter's normal points from the capsule to what it met.
        normal = -n.ToNumerics();
        contact = pointB.ToNumerics();
        return true;
    }
}

using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Defuse.Engine.Collision;

/// <summary>
/// The runtime's physics world: our colliders and rigid bodies mirrored into a Jitter world, fixed steps,
/// trigger volumes, queries (<see cref="Raycast(Vector3, Vector3, out RaycastHit, float, uint, TriggerMode)"/> and
/// friends) and pointer events on colliders.
/// </summary>
/// <remarks>
/// Components only queue themselves when they join, leave or change; the Jitter world is changed in
/// <see cref="Flush"/>, which runs before each step and each query and never inside a Jitter step. Every static
/// collider has a static body of its own; a rigid body carries the shapes of all colliders below it; triggers and
/// movers always have their own body. Triggers are in the tree for queries but a broad-phase filter keeps them out
/// of every contact pair: their enter and leave calls come from overlap queries run after each step.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Ray casts never hit colliders on this layer.</summary>
    public const int IgnoreRaysLayer = 2;

    /// <summary>A layer mask with every layer.</summary>
    public const uint AllLayers = uint.MaxValue;

    private static bool _warmedUp;

    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _queuedColliders = [];
    private readonly List<Rigidbody> _queuedBodies = [];
    private readonly List<Rigidbody> _rebuilds = [];
    private readonly List<Collider> _ownBodies = [];
    private readonly List<Collider> _followers = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _subtree = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly uint[] _ignoredLayers = new uint[32];
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private SceneObject? _pressed;
    private int _polledFrame = -1;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _queryPre = AcceptForQuery;
        _sweepPre = AcceptForQuery;
        _rayPost = AcceptRayHit;
        _rayCollect = CollectRayHit;
        _sweepPost = AcceptSweepHit;
        _byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    }

    ~PhysicsWorld() => _world?.Dispose();

    internal Runtime Runtime => _runtime;

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                _runtime.Log.Warn($"physics: gravity {value} is not finite; ignored.");
                return;
            }
            _gravity = value;
            if (_world is not null)
                _world.Gravity = value;
        }
    }

    /// <summary>Colliders registered with the world, in it or not.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies registered with the world, in it or not.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    internal DynamicTree? Tree => _world?.DynamicTree;

    internal World World => _world ??= CreateWorld();

    /// <summary>Frees the Jitter world when the runtime ends; nothing may use this world afterwards.</summary>
    internal void Dispose()
    {
        _world?.Dispose();
        _world = null;
        GC.SuppressFinalize(this);
    }

    // ----- Layers -----

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and not trigger each other).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            _runtime.Log.Warn($"physics: layers {a} and {b} must be 0 to 31; collision matrix unchanged.");
            return;
        }
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (_ignoredLayers[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoredLayers[a] & (1u << b)) == 0;

    /// <summary>The collider's layer; an out-of-range layer counts as 0.</summary>
    internal static int LayerOf(Collider c)
    {
        var layer = c.SceneObjectOrNull?.Layer ?? 0;
        return (uint)layer < 32 ? layer : 0;
    }

    // ----- Registration -----

    internal void Register(Collider c)
    {
        c.Registered = true;
        _colliders.Add(c);
        Queue(c);
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        _colliders.Remove(c);
        Queue(c);
    }

    internal void Register(Rigidbody rb)
    {
        rb.Registered = true;
        _rigidbodies.Add(rb);
        Queue(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        rb.Registered = false;
        _rigidbodies.Remove(rb);
        Queue(rb);
    }

    internal void Queue(Collider c)
    {
        if (c.Queued)
            return;
        c.Queued = true;
        _queuedColliders.Add(c);
    }

    internal void Queue(Rigidbody rb)
    {
        if (rb.Queued)
            return;
        rb.Queued = true;
        _queuedBodies.Add(rb);
    }

    /// <summary>
    /// Brings the world up to date for a query: activation is not announced, so it is looked at once a frame
    /// (deactivated colliders are skipped by every query at once anyway), then queued changes are applied.
    /// </summary>
    internal void Prepare()
    {
        var frame = _runtime.Clock.FrameCount;
        if (frame != _polledFrame)
        {
            _polledFrame = frame;
            foreach (var c in _colliders)
                if (c.IsLive != c.InWorld)
                    Queue(c);
            foreach (var rb in _rigidbodies)
                if (rb.IsLive != rb.InWorld)
                    Queue(rb);
        }
        Flush();
    }

    /// <summary>Applies queued joins, leaves and changes to the Jitter world. Cheap when nothing is queued.</summary>
    internal void Flush()
    {
        if (_queuedColliders.Count == 0 && _queuedBodies.Count == 0)
            return;
        var world = World;

        // A body joining or leaving changes where every collider below it lives.
        for (var i = 0; i < _queuedBodies.Count; i++)
        {
            var rb = _queuedBodies[i];
            rb.Queued = false;
            var live = rb.Registered && rb.IsLive;
            if (live && rb.Body is null)
                CreateBody(world, rb);
            else if (!live && rb.Body is { } gone)
            {
                if (rb.Registered)
                    Park(rb, gone);
                else
                    world.Remove(gone);
                rb.Body = null;
                rb.InWorld = false;
            }
            else if (!rb.Registered && rb.ParkedBody is { } parked)
            {
                world.Remove(parked);
                rb.ParkedBody = null;
            }
            else if (live)
                MarkRebuild(rb);
            foreach (var c in rb.Colliders)
                Queue(c);
            if (rb.SceneObjectOrNull is { } o)
            {
                _subtree.Clear();
                o.CollectInChildren(_subtree, includeInactive: true);
                foreach (var c in _subtree)
                    Queue(c);
            }
        }
        _queuedBodies.Clear();

        for (var i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            Rehome(world, c);
        }
        _queuedColliders.Clear();

        foreach (var rb in _rebuilds)
            RebuildShapes(rb);
        _rebuilds.Clear();
    }

    private void CreateBody(World world, Rigidbody rb)
    {
        var body = rb.ParkedBody ?? world.CreateRigidBody();
        rb.ParkedBody = null;
        body.SetActivationState(true);
        body.Tag = rb;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.EnableCcd = rb.ContinuousCollision;
        rb.Body = body;
        rb.InWorld = true;
        rb.ApplyDamping();
        PlaceBody(rb);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = rb.PendingVelocity.ToJitter();
        body.AngularVelocity = rb.PendingAngularVelocity.ToJitter();
        MarkRebuild(rb);
    }

    private void MarkRebuild(Rigidbody rb)
    {
        if (rb.NeedsShapes)
            return;
        rb.NeedsShapes = true;
        _rebuilds.Add(rb);
    }

    /// <summary>Takes the collider out of wherever it lives and puts it where it belongs now.</summary>
    private void Rehome(World world, Collider c)
    {
        var wasInWorld = c.InWorld;
        var wasTrigger = c.TriggerShape;
        if (c.OwnBody is { } own)
        {
            if (c.Registered && !c.IsLive && c is not CharacterMover)
                Park(c, own);
            else
                world.Remove(own);
            c.OwnBody = null;
            _ownBodies.Remove(c);
            if (c.Follower)
                _followers.Remove(c);
        }
        if (c.Host is { } host)
        {
            host.Colliders.Remove(c);
            if (host.Body is not null)
                MarkRebuild(host);
            c.Host = null;
        }
        if (wasInWorld && wasTrigger)
            _triggers.Remove(c);
        if (c.ParkedBody is null)
            c.Shapes.Clear();
        c.Follower = false;

        var live = c.Registered && c.IsLive;
        if (!live || (wasInWorld && wasTrigger != c.WantsTrigger))
        {
            // Leaving the world (or turning into or out of a trigger) ends every overlap it was part of.
            if (wasInWorld)
                LeaveAll(c);
        }
        c.InWorld = live;
        if (!live)
        {
            if (!c.Registered)
                ReleaseParked(world, c);
            return;
        }

        var rb = FindRigidbody(c);
        c.BodyOwner = c is CharacterMover ? null : rb;
        c.Moving = rb is not null || HasMoverAbove(c);
        c.TriggerShape = c.WantsTrigger;
        c.SyncedParent = c.Transform.Parent;
        var layer = c.SceneObject.Layer;
        if ((uint)layer >= 32)
            _runtime.Log.Warn($"{c}: layer {layer} is not 0 to 31; it counts as layer 0.");

        if (rb is not null && !c.WantsOwnBody)
        {
            ReleaseParked(world, c);
            c.Host = rb;
            rb.Colliders.Add(c);
            MarkRebuild(rb);
        }
        else
        {
            if (c is MeshCollider && rb is { IsKinematic: false })
                _runtime.Log.Warn($"{c}: a mesh collider cannot move with the dynamic body '{rb.SceneObject.Name}'; it stays where it is.");
            CreateOwnBody(world, c);
        }
        if (c.TriggerShape)
        {
            c.Inside ??= [];
            c.InsideNext ??= [];
            _triggers.Add(c);
        }
    }

    private void CreateOwnBody(World world, Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SyncedPose = t.LocalToWorld;
        c.SyncedScale = scale;
        if (Unpark(c, scale) is not { } body)
        {
            ReleaseParked(world, c);
            c.CreateShapes(scale, Vector3.Zero, Quaternion.Identity, c.Shapes);
            if (c.Shapes.Count == 0)
                return;
            body = world.CreateRigidBody();
        }
        for (var i = 0; i < c.Shapes.Count; i++)
            body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        body.Position = c.WorldCenter(t).ToJitter();
        body.Orientation = c.WorldRotation(t).ToJitter();
        if (c is CharacterMover)
        {
            body.MotionType = MotionType.Kinematic;
            body.AllowedMotion = MotionAxes.Linear;
            body.AffectedByGravity = false;
        }
        else
        {
            body.MotionType = MotionType.Static;
        }
        body.Tag = c;
        c.OwnBody = body;
        _ownBodies.Add(c);
        // A trigger or mesh below a moving body follows it; a mover drives its own body.
        if (c.Moving && c is not CharacterMover)
        {
            c.Follower = true;
            _followers.Add(c);
        }
    }

    /// <summary>
    /// Keeps a switched-off rigid body's Jitter body, without shapes and static, so it neither collides nor moves:
    /// a pooled object (a fallen body) switched on again, death after death, makes no new one.
    /// </summary>
    private static void Park(Rigidbody rb, RigidBody body)
    {
        // Shape by shape: clearing them all at once allocates.
        foreach (var c in rb.Colliders)
            for (var i = 0; i < c.Shapes.Count; i++)
                if (c.Shapes[i].RigidBody == body)
                    body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        if (body.Shapes.Count > 0)
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        rb.ParkedBody = body;
    }

    /// <summary>
    /// Takes a switched-off collider's shapes out of the tree but keeps them and its body, so switching it on
    /// again (a soldier ducking behind cover and standing up, cycle after cycle) builds nothing.
    /// </summary>
    private static void Park(Collider c, RigidBody body)
    {
        for (var i = c.Shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.ParkedBody = body;
        c.ParkedVersion = c.ShapeVersion;
        c.ParkedScale = c.SyncedScale;
        c.ParkedTrigger = c.TriggerShape;
    }

    /// <summary>The parked body, if its shapes are still the ones the collider would build now.</summary>
    private static RigidBody? Unpark(Collider c, Vector3 scale)
    {
        if (c.ParkedBody is not { } body || c.ParkedVersion != c.ShapeVersion || c.ParkedScale != scale ||
            c.ParkedTrigger != c.TriggerShape || c is MeshCollider { MeshChanged: true })
            return null;
        c.ParkedBody = null;
        return body;
    }

    private static void ReleaseParked(World world, Collider c)
    {
        if (c.ParkedBody is not { } body)
            return;
        c.ParkedBody = null;
        world.Remove(body);
        c.Shapes.Clear();
    }

    private static void RebuildShapes(Rigidbody rb)
    {
        rb.NeedsShapes = false;
        if (rb.Body is not { } body)
            return;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var t = rb.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);

        // The centre of mass is where the colliders' volumes balance; Jitter turns a body about its position.
        var total = 0f;
        var weighted = Vector3.Zero;
        var plain = Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var centre = ct.TransformPoint(c.LocalCenter);
            var volume = c.Volume(ct.LossyScale);
            weighted += centre * volume;
            plain += centre;
            total += volume;
        }
        var com = total > 1e-9f ? weighted / total : rb.Colliders.Count > 0 ? plain / rb.Colliders.Count : origin;
        rb.ComLocal = Vector3.Transform(com - origin, inverse);

        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            var ct = c.Transform;
            var offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - com, inverse);
            var turn = Quaternion.Normalize(inverse * ct.Rotation);
            var scale = ct.LossyScale;
            if (FitsHosted(c, scale, offset, turn))
            {
                c.Shapes.AddRange(c.HostedShapes);
            }
            else
            {
                c.CreateShapes(scale, offset, turn, c.Shapes);
                c.HostedShapes.Clear();
                c.HostedShapes.AddRange(c.Shapes);
                c.HostedVersion = c.ShapeVersion;
                c.HostedScale = scale;
                c.HostedOffset = offset;
                c.HostedTurn = turn;
            }
            // One at a time: the list handed over as a sequence would box its enumerator.
            for (var i = 0; i < c.Shapes.Count; i++)
                body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        PlaceBody(rb);
        body.SetMassInertia(rb.Mass);
    }

    /// <summary>
    /// Whether the shapes last built for this collider's rigid body still fit: same size and flags, the same place
    /// on the body to a hundredth of a millimetre and turned by under a tenth of a degree, and all of them free.
    /// </summary>
    private static bool FitsHosted(Collider c, Vector3 scale, Vector3 offset, Quaternion turn)
    {
        if (c.HostedShapes.Count == 0 || c.HostedVersion != c.ShapeVersion || c is MeshCollider ||
            Vector3.DistanceSquared(c.HostedScale, scale) > 1e-10f || Vector3.DistanceSquared(c.HostedOffset, offset) > 1e-10f ||
            MathF.Abs(Quaternion.Dot(c.HostedTurn, turn)) < 1f - 1e-7f)
            return false;
        foreach (var shape in c.HostedShapes)
            if (shape.RigidBody is not null)
                return false;
        return true;
    }

    /// <summary>Puts the Jitter body where the object is now.</summary>
    private static void PlaceBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var rotation = t.Rotation;
        rb.Body!.Position = (t.Position + Vector3.Transform(rb.ComLocal, rotation)).ToJitter();
        rb.Body.Orientation = rotation.ToJitter();
        rb.SyncedPose = t.LocalToWorld;
        rb.SyncedScale = t.LossyScale;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { InWorld: true, IsDestroyed: false } rb)
                    return rb;
        }
        return null;
    }

    private static bool HasMoverAbove(Collider c)
    {
        if (c is CharacterMover)
            return true;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CharacterMover>() is not null)
                return true;
        return false;
    }

    // ----- Stepping -----

    /// <summary>
    /// One fixed step: changes made by code since the last step, the world step, dynamic bodies' poses written
    /// back, then trigger enter and leave calls.
    /// </summary>
    internal void Step(float dt)
    {
        if (dt <= 0f || (_world is null && _queuedColliders.Count == 0 && _queuedBodies.Count == 0 && _events.Count == 0))
            return;

        // Activation, parents and meshes are not announced: look for changes once a step.
        foreach (var c in _colliders)
        {
            var live = c.IsLive;
            if (live != c.InWorld || (live && (c.Transform.Parent != c.SyncedParent || c is MeshCollider { MeshChanged: true })))
                Queue(c);
        }
        foreach (var rb in _rigidbodies)
            if (rb.IsLive != rb.InWorld)
                Queue(rb);
        Flush();

        // Poses that code set, and what bodies need before the step.
        foreach (var c in _ownBodies)
        {
            if (c is CharacterMover mover)
                mover.DriveBody(dt);
            else
                SyncPose(c);
        }
        foreach (var rb in _rigidbodies)
        {
            if (rb.Body is null)
                continue;
            SyncBody(rb);
            rb.BeforeStep(dt);
        }
        Flush();

        World.Step(dt, multiThread: false);

        foreach (var rb in _rigidbodies)
            if (rb.MayHaveMoved)
                WriteBack(rb);
        foreach (var c in _followers)
            SyncPose(c);

        UpdateTriggers();
        DispatchTriggerEvents();
    }

    /// <summary>
    /// Brings the world up to date with the scene now rather than at the next step: objects activated or
    /// deactivated, static and trigger colliders moved, bodies placed by code.
    /// </summary>
    public void SyncTransforms()
    {
        _polledFrame = -1;
        Prepare();
        foreach (var c in _ownBodies)
            if (c is not CharacterMover)
                SyncPose(c);
        foreach (var rb in _rigidbodies)
            if (rb.Body is not null)
                SyncBody(rb);
        Flush();
    }

    private void SyncPose(Collider c)
    {
        var t = c.Transform;
        var pose = t.LocalToWorld;
        if (pose == c.SyncedPose)
            return;
        if (t.LossyScale != c.SyncedScale)
        {
            Queue(c);
            return;
        }
        c.SyncedPose = pose;
        if (c.OwnBody is { } body)
        {
            body.Position = c.WorldCenter(t).ToJitter();
            body.Orientation = c.WorldRotation(t).ToJitter();
        }
    }

    private void SyncBody(Rigidbody rb)
    {
        var t = rb.Transform;
        if (t.LocalToWorld == rb.SyncedPose)
            return;
        if (t.LossyScale != rb.SyncedScale)
        {
            Queue(rb);
            return;
        }
        // A kinematic body moved a little by code (an animated door, an enemy walking) follows by velocity
        // during the step, so it pushes what is in its way; anything else placed by code jumps there.
        if (rb.IsKinematic && rb.FollowTransform(t))
            return;
        PlaceBody(rb);
    }

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        var rotation = body.Orientation.ToNumerics();
        var position = body.Position.ToNumerics() - Vector3.Transform(rb.ComLocal, rotation);
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        rb.SyncedPose = t.LocalToWorld;
    }

    /// <summary>Called by the frame loop when a scene has been unloaded: its objects leave the world.</summary>
    internal void SceneUnloaded()
    {
        Flush();
        if (_pressed is { IsDestroyed: true })
            _pressed = null;
        WarmUp();
    }

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJitter(),
            // Our fixed step (1/50 s) is longer than the solver likes in one go.
            SubstepCount = 2,
            BroadPhaseFilter = new PairFilter(this),
            // Contacts solved in an order of their own making, not the order the broad phase found them in: without it
            // the same seeded run with the same input could end differently from one process to the next (a fallen
            // body a tenth of a millimetre off, then a different fight), and a replay or a repeated run drift apart.
            SolveMode = SolveMode.Deterministic,
        };
        return world;
    }

    /// <summary>The first Jitter steps and casts of a process are slow while they compile; pay that at the first load, not in play.</summary>
    private static void WarmUp()
    {
        if (_warmedUp)
            return;
        _warmedUp = true;
        using var world = new World { SubstepCount = 2 };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 0.6f, 0f);
        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(2f, 0.6f, 0f);
        var capsule = world.CreateRigidBody();
        capsule.AddShape(new CapsuleShape(0.4f, 1f));
        capsule.Position = new JVector(-2f, 1f, 0f);
        capsule.MotionType = MotionType.Kinematic;
        for (var i = 0; i < 3; i++)
            world.Step(0.02f, multiThread: false);
        var identity = JQuaternion.Identity;
        var origin = new JVector(0f, 5f, 0f);
        var down = new JVector(0f, -1f, 0f);
        world.DynamicTree.RayCast(origin, down, 10f, null, null, out _, out _, out _);
        world.DynamicTree.SweepCastCapsule(0.4f, 0.5f, in identity, in origin, in down, 10f, null, null, out _, out _, out _, out _, out _);
        var support = new SupportPrimitives.Capsule(0.4f, 0.5f);
        var floorShape = floor.Shapes[0];
        var floorPosition = floor.Position;
        var floorOrientation = floor.Orientation;
        NarrowPhase.Collision(in support, in floorShape, in identity, in floorOrientation, in origin, in floorPosition, out _, out _, out _, out _);
    }

    /// <summary>Keeps triggers out of every contact pair and applies the layer collision matrix.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not IColliderShape sa || b is not IColliderShape sb)
                return true;
            var ca = sa.Owner;
            var cb = sb.Owner;
            if (ca.TriggerShape || cb.TriggerShape)
                return false;
            return owner.LayersCollide(LayerOf(ca), LayerOf(cb));
        }
    }
}

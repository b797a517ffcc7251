using Jitter2.Dynamics;

namespace Defuse.Engine.Collision;

/// <summary>
/// Makes its object move under physics. The colliders on the object and on its children (down to the next
/// rigid body) form one body. A dynamic body's pose is written back to the transform after each physics step;
/// setting the transform by code moves the body there at the next step. A kinematic body is moved by code:
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> drive it by velocity, so it pushes what it meets.
/// </summary>
public sealed class Rigidbody : Component
{
    // Further than this between the body and its transform is a jump, not a move to follow.
    private const float FollowDistance = 2f;
    private const float FollowAngle = 90f;

    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private bool _continuous;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _moveTarget;
    private Quaternion? _rotateTarget;
    private bool _drivenLastStep;

    // The physics world's bookkeeping.
    internal RigidBody? Body;
    /// <summary>The Jitter body of a switched-off rigid body, kept without shapes for when it comes back.</summary>
    internal RigidBody? ParkedBody;
    internal readonly List<Collider> Colliders = [];
    /// <summary>The centre of mass from the object's origin, in world units along the object's axes.</summary>
    internal Vector3 ComLocal;
    internal Matrix4x4 SyncedPose;
    internal Vector3 SyncedScale;
    internal bool InWorld;
    internal bool Queued;
    internal bool Registered;
    internal bool NeedsShapes;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"{this}: mass {value} must be positive; keeping {_mass}.");
                return;
            }
            _mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>A kinematic body ignores forces and gravity and moves only as its code says.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null)
                Body.AffectedByGravity = value;
        }
    }

    /// <summary>Keeps the body upright: collisions and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null)
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Continuous collision for fast small bodies, so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null)
                Body.EnableCcd = value;
        }
    }

    /// <summary>Linear drag per second: each step the velocity loses <c>Drag * dt</c> of itself.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Metres per second in world space.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warn($"{this}: velocity {value} is not finite; ignored.");
                return;
            }
            _velocity = value;
            if (Body is not null)
                Body.Velocity = value.ToJitter();
        }
    }

    /// <summary>Radians per second about each world axis (a rate, not an angle).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Warn($"{this}: angular velocity {value} is not finite; ignored.");
                return;
            }
            _angularVelocity = value;
            if (Body is not null)
                Body.AngularVelocity = value.ToJitter();
        }
    }

    /// <summary>The world position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position : Body.Position.ToNumerics();

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Log.Warn($"{this}: force {force} is not finite; ignored.");
            return;
        }
        if (EnsureBody() is not { } body)
        {
            // Not in the world (inactive): only instant changes can be kept for when it joins.
            if (mode == ForceMode.VelocityChange)
                _velocity += force;
            else if (mode == ForceMode.Impulse)
                _velocity += force / _mass;
            return;
        }
        if (_isKinematic)
            return;
        var f = force.ToJitter();
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(f);
                break;
            case ForceMode.Acceleration:
                f *= _mass;
                body.AddForce(f);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(f);
                break;
            default:
                body.Velocity += f;
                break;
        }
    }

    /// <summary>Adds a torque (newton metres) for the next step, or an instant change of angular velocity in radians per second.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !JitterMath.IsFinite(torque) || EnsureBody() is not { } body)
            return;
        if (mode == ForceMode.VelocityChange)
            body.AngularVelocity += torque.ToJitter();
        else
            body.Torque += torque.ToJitter();
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> (of the object's origin) during the next physics step.
    /// A kinematic body gets the velocity that takes it there in one step, so it pushes dynamic bodies instead
    /// of jumping into them; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position))
        {
            Log.Warn($"{this}: target position {position} is not finite; ignored.");
            return;
        }
        _moveTarget = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => _rotateTarget = Quaternion.Normalize(rotation);

    /// <summary>
    /// The Jitter body, made now if the body joined this frame (a template instantiated and thrown at once);
    /// null while the object is inactive.
    /// </summary>
    private RigidBody? EnsureBody()
    {
        if (Body is null && Registered && IsLive)
            SceneObject.Runtime.Physics.Flush();
        return Body;
    }

    internal bool IsLive => !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true, IsDestroyed: false };

    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    /// <summary>
    /// Turns a pose that code gave the transform into targets for the next step, unless it is so far away
    /// that it was meant as a jump. False when the body should be placed there instead.
    /// </summary>
    internal bool FollowTransform(Transform t)
    {
        var body = Body!;
        var rotation = t.Rotation;
        var position = t.Position;
        var from = body.Position.ToNumerics() - Vector3.Transform(ComLocal, body.Orientation.ToNumerics());
        if (Vector3.DistanceSquared(position, from) > FollowDistance * FollowDistance ||
            MathUtil.Angle(rotation, body.Orientation.ToNumerics()) > FollowAngle)
            return false;
        _moveTarget ??= position;
        _rotateTarget ??= rotation;
        SyncedPose = t.LocalToWorld;
        return true;
    }

    /// <summary>Applies what the body needs before a world step: drive targets and drag.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        if (_isKinematic)
        {
            // The velocity that lands the body on its target at the end of this step; the step after, it stops.
            var driven = false;
            if (_moveTarget is { } target)
            {
                var rotation = _rotateTarget ?? body.Orientation.ToNumerics();
                var com = target + Vector3.Transform(ComLocal, rotation);
                body.Velocity = ((com - body.Position.ToNumerics()) / dt).ToJitter();
                driven = true;
            }
            else if (_drivenLastStep)
            {
                body.Velocity = default;
            }
            if (_rotateTarget is { } turn)
            {
                var delta = Quaternion.Normalize(turn * Quaternion.Inverse(body.Orientation.ToNumerics()));
                if (delta.W < 0f)
                    delta = -delta;
                var angle = 2f * MathF.Acos(MathUtil.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJitter() : default;
                driven = true;
            }
            else if (_drivenLastStep)
            {
                body.AngularVelocity = default;
            }
            _drivenLastStep = driven;
            _moveTarget = null;
            _rotateTarget = null;
            return;
        }

        if (_moveTarget is not null || _rotateTarget is not null)
        {
            var rotation = _rotateTarget ?? body.Orientation.ToNumerics();
            var origin = _moveTarget ?? body.Position.ToNumerics() - Vector3.Transform(ComLocal, body.Orientation.ToNumerics());
            body.Position = (origin + Vector3.Transform(ComLocal, rotation)).ToJitter();
            body.Orientation = rotation.ToJitter();
            _moveTarget = null;
            _rotateTarget = null;
        }
    }

    /// <summary>Jitter damps once per world step by a fraction, which our fixed step turns into drag per second.</summary>
    internal void ApplyDamping()
    {
        if (Body is not null)
            Body.Damping = (MathUtil.Clamp01(_drag * Clock.FixedStep), MathUtil.Clamp01(_angularDrag * Clock.FixedStep));
    }

    /// <summary>Whether the step may have moved the body, so its pose is worth writing back.</summary>
    internal bool MayHaveMoved => Body is { } b && b.IsActive && (!_isKinematic || _drivenLastStep || b.Velocity.LengthSquared() > 0f || b.AngularVelocity.LengthSquared() > 0f);

    internal override void Attached()
    {
        SceneObject.Runtime.Set<Rigidbody>().Add(this);
        SceneObject.Runtime.Physics.Register(this);
    }

    internal override void Detached()
    {
        SceneObject.Runtime.Set<Rigidbody>().Remove(this);
        SceneObject.Runtime.Physics.Unregister(this);
    }
}

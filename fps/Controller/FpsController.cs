using Defuse.Fps.Core;

namespace Defuse.Fps.Controller;

/// <summary>
/// The player's body in the world: an upright capsule on the engine's <see cref="CharacterMover"/>, on the player
/// root (its origin at the feet), steered by the hub's <c>InputMoveVector</c> along the root's facing.
/// </summary>
/// <remarks>
/// It moves in <c>PhysicsStep</c>, on the fixed 0.02 s step, so walking, jumping and falling do not depend on the
/// frame rate and stand still while the time scale is 0. Rendering reads <see cref="SmoothPosition"/>, which
/// interpolates between the last two steps by the clock's <see cref="Clock.StepFraction"/>. Hub events: <c>Run</c> selects <see cref="RunSpeed"/>; <c>Crouch</c>
/// lowers the capsule to <see cref="CrouchHeight"/> and refuses to stop while there is no room to stand (a forced
/// stop keeps the capsule low until there is); <c>Jump</c> starts only on the ground and stops by itself on
/// landing; <c>Climb</c> turns gravity off and moves up and down by <c>InputClimbVector</c>; while <c>Dead</c> is
/// active the move input is ignored. It provides <c>MotorThrottle</c>: the speed, in metres a second, that the
/// input is driving the body at across the ground.
/// </remarks>
public sealed class FpsController : FpsComponent
{
    private CharacterMover? _mover;
    private Vector3 _throttle;
    private Vector3 _external;
    private float _verticalSpeed;
    private bool _jumpPending;
    private bool _jumping;
    private bool _airborneSinceJump;
    private bool _crouched;
    private Vector3 _previousStepPosition;
    private Vector3 _stepPosition;
    private float _radius = 0.35f;
    private float _standHeight = 1.8f;
    private float _crouchHeight = 1f;
    private float _skinWidth = 0.04f;

    /// <summary>Metres a second walking.</summary>
    public float WalkSpeed { get; set; } = 4f;

    /// <summary>Metres a second while the <c>Run</c> activity is active.</summary>
    public float RunSpeed { get; set; } = 7f;

    /// <summary>Metres a second while crouched (crouching wins over running).</summary>
    public float CrouchSpeed { get; set; } = 2f;

    /// <summary>Metres a second squared at which the ground speed follows the input.</summary>
    public float Acceleration { get; set; } = 30f;

    /// <summary>The share of <see cref="Acceleration"/> the input has in the air.</summary>
    public float AirControl { get; set; } = 0.3f;

    /// <summary>The upward speed a jump starts with, in metres a second (about a metre high with the default gravity).</summary>
    public float JumpSpeed { get; set; } = 6.3f;

    /// <summary>Downward acceleration in metres a second squared.</summary>
    public float Gravity { get; set; } = 20f;

    public float MaxFallSpeed { get; set; } = 40f;

    /// <summary>Metres a second up or down while climbing, at full climb input.</summary>
    public float ClimbSpeed { get; set; } = 2f;

    /// <summary>How fast pushes from <see cref="AddForce"/> die down on the ground, as a rate a second.</summary>
    public float ExternalDamping { get; set; } = 8f;

    /// <summary>How fast pushes die down in the air.</summary>
    public float ExternalAirDamping { get; set; } = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Positive(value, _radius, "radius");
            ApplyShape();
        }
    }

    public float StandHeight
    {
        get => _standHeight;
        set
        {
            _standHeight = Positive(value, _standHeight, "stand height");
            ApplyShape();
        }
    }

    public float CrouchHeight
    {
        get => _crouchHeight;
        set
        {
            _crouchHeight = Positive(value, _crouchHeight, "crouch height");
            ApplyShape();
        }
    }

    /// <summary>The gap the capsule keeps from what it touches; the body is drawn this much below the origin so its feet meet the ground.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set
        {
            _skinWidth = MathF.Max(0f, float.IsFinite(value) ? value : _skinWidth);
            if (_mover is { } m)
                m.SkinWidth = _skinWidth;
        }
    }

    /// <summary>The steepest walkable slope in degrees.</summary>
    public float SlopeLimit
    {
        get => Mover?.SlopeLimit ?? 50f;
        set
        {
            if (Mover is { } m)
                m.SlopeLimit = value;
        }
    }

    /// <summary>The highest ledge climbed without jumping, in metres.</summary>
    public float StepOffset
    {
        get => Mover?.StepOffset ?? 0.35f;
        set
        {
            if (Mover is { } m)
                m.StepOffset = value;
        }
    }

    /// <summary>The capsule's height now: <see cref="CrouchHeight"/> while crouched, else <see cref="StandHeight"/>.</summary>
    public float Height => _crouched ? _crouchHeight : _standHeight;

    public bool IsCrouched => _crouched;

    /// <summary>Whether the last step ended on walkable ground.</summary>
    public bool Grounded => Mover?.IsGrounded ?? false;

    /// <summary>The last step's actual motion in metres a second.</summary>
    public Vector3 Velocity => Mover?.Velocity ?? Vector3.Zero;

    /// <summary>The velocity across the ground that the input is driving, in metres a second.</summary>
    public Vector3 Throttle => _throttle;

    /// <summary>The root's position between the last two physics steps, for what is drawn every frame (camera, body).</summary>
    public Vector3 SmoothPosition
    {
        get
        {
            var now = Transform.Position;
            if (now != _stepPosition)
            {
                // Moved by other code (placed at a spawn point): no interpolation from where it was.
                _previousStepPosition = _stepPosition = now;
            }
            var alpha = Runtime.Current?.Clock.StepFraction ?? 1f;
            return Vector3.Lerp(_previousStepPosition, _stepPosition, alpha);
        }
    }

    /// <summary>The capsule; added on wake when the object has none.</summary>
    public CharacterMover? Mover => _mover is { IsDestroyed: false } ? _mover : null;

    /// <summary>The motor's wish this frame in metres a second; the body reads its ground part.</summary>
    public Vector3 OnValue_MotorThrottle => _throttle;

    /// <summary>Adds a push in metres a second: across the ground it dies down by the damping, upwards it lifts off the ground.</summary>
    public void AddForce(Vector3 velocityChange)
    {
        if (!float.IsFinite(velocityChange.X) || !float.IsFinite(velocityChange.Y) || !float.IsFinite(velocityChange.Z))
        {
            Log.Warn($"{this}: force {velocityChange} is not finite; ignored.");
            return;
        }
        _external += new Vector3(velocityChange.X, 0f, velocityChange.Z);
        _verticalSpeed += velocityChange.Y;
    }

    /// <summary>Stops all motion: input speed, falling, jumping and pushes.</summary>
    public void Stop()
    {
        _throttle = Vector3.Zero;
        _external = Vector3.Zero;
        _verticalSpeed = 0f;
        _jumpPending = false;
    }

    /// <summary>Puts the player at a position at once, with no motion and no interpolation from where it was.</summary>
    public void SetPosition(Vector3 position)
    {
        Stop();
        Transform.Position = position;
        _previousStepPosition = _stepPosition = position;
    }

    /// <summary>Whether the capsule can grow back to <see cref="StandHeight"/> where it stands.</summary>
    public bool HasRoomToStand()
    {
        if (!_crouched || _standHeight <= _crouchHeight)
            return true;
        var r = MathF.Min(_radius, _crouchHeight * 0.5f);
        var origin = Transform.Position + MathUtil.WorldUp * (_crouchHeight - r);
        var distance = _standHeight - _crouchHeight + _skinWidth;
        return !Physics.SphereCast(origin, r * 0.98f, MathUtil.WorldUp, out var hit, distance) || IsOwn(hit.Collider);
    }

    protected override void Wake()
    {
        _mover = GetComponent<CharacterMover>() ?? SceneObject.AddComponent<CharacterMover>();
        _mover.SkinWidth = _skinWidth;
        ApplyShape();
        _previousStepPosition = _stepPosition = Transform.Position;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _previousStepPosition = _stepPosition = Transform.Position;
    }

    protected override void PhysicsStep()
    {
        if (Mover is not { } mover)
            return;
        var dt = Time.DeltaTime;
        var hub = Player;
        _previousStepPosition = _stepPosition = Transform.Position;

        UpdateCrouch(hub);
        var grounded = mover.IsGrounded;

        // Across the ground: the input, turned by the root's facing.
        var input = hub is null || hub.Dead.Active ? Vector2.Zero : hub.InputMoveVector.Get();
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y))
            input = Vector2.Zero;
        if (input.LengthSquared() > 1f)
            input = Vector2.Normalize(input);
        var speed = _crouched ? CrouchSpeed : hub is not null && hub.Run.Active ? RunSpeed : WalkSpeed;
        var forward = Flat(Transform.Forward);
        var right = Flat(Transform.Right);
        var target = (right * input.X + forward * input.Y) * speed;
        _throttle = MathUtil.MoveTowards(_throttle, target, MathF.Max(0f, Acceleration) * (grounded ? 1f : AirControl) * dt);

        // Up and down.
        var climbing = hub is not null && hub.Climb.Active;
        if (climbing)
        {
            var climb = hub!.InputClimbVector.Get();
            _verticalSpeed = (float.IsFinite(climb) ? MathUtil.Clamp(climb, -1f, 1f) : 0f) * ClimbSpeed;
        }
        else if (_jumpPending)
        {
            _jumpPending = false;
            _verticalSpeed = MathF.Max(_verticalSpeed, JumpSpeed);
            _jumping = true;
            _airborneSinceJump = false;
        }
        else if (!grounded || _verticalSpeed > 0f)
        {
            _verticalSpeed = MathF.Max(_verticalSpeed - Gravity * dt, -MathF.Abs(MaxFallSpeed));
        }
        else
        {
            _verticalSpeed = 0f;
        }

        _external *= MathF.Exp(-MathF.Max(0f, grounded ? ExternalDamping : ExternalAirDamping) * dt);
        if (_external.LengthSquared() < 1e-6f)
            _external = Vector3.Zero;

        var flags = mover.Move((_throttle + _external) * dt + MathUtil.WorldUp * (_verticalSpeed * dt));
        if ((flags & CollisionFlags.Above) != 0 && _verticalSpeed > 0f)
            _verticalSpeed = 0f;
        if (mover.IsGrounded)
        {
            if (_verticalSpeed < 0f)
                _verticalSpeed = 0f;
            if (_jumping && _airborneSinceJump)
            {
                _jumping = false;
                if (hub is not null && hub.Jump.Active)
                    hub.Jump.Stop();
            }
        }
        else if (_jumping)
        {
            _airborneSinceJump = true;
        }
        _stepPosition = Transform.Position;
    }

    // Hub handlers.

    protected override void AddHandlers(Hub.PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.MotorThrottle.Provide(this, () => OnValue_MotorThrottle);
        hub.Jump.AddStartCondition(this, CanStart_Jump);
        hub.Jump.OnStarted(this, OnStart_Jump);
        hub.Crouch.AddStopCondition(this, CanStop_Crouch);
        hub.Crouch.OnStarted(this, OnStart_Crouch);
        hub.Crouch.OnStopped(this, OnStop_Crouch);
    }

    public bool CanStart_Jump() => Grounded && !_jumpPending && !(Player?.Climb.Active ?? false);

    public void OnStart_Jump() => _jumpPending = true;

    public bool CanStop_Crouch() => HasRoomToStand();

    public void OnStart_Crouch() => UpdateCrouch(Player);

    public void OnStop_Crouch() => UpdateCrouch(Player);

    private void UpdateCrouch(Hub.PlayerEventHub? hub)
    {
        var want = hub is not null && hub.Crouch.Active;
        if (want == _crouched)
            return;
        if (!want && !HasRoomToStand())
            return;
        _crouched = want;
        ApplyShape();
    }

    private void ApplyShape()
    {
        if (Mover is not { } m)
            return;
        var height = Height;
        m.Radius = MathF.Min(_radius, height * 0.5f);
        m.Height = height;
        m.Center = new Vector3(0f, height * 0.5f, 0f);
    }

    private bool IsOwn(Collider? c) => c is not null && c.Transform.IsChildOf(Transform);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return MathUtil.NormalizeSafe(v);
    }

    private float Positive(float value, float current, string what)
    {
        if (float.IsFinite(value) && value > 0f)
            return value;
        Log.Warn($"{this}: {what} {value} must be positive; keeping {current}.");
        return current;
    }
}

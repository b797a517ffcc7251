using Defuse.Fps.Controller;
using Defuse.Fps.Core;
using Defuse.Fps.Hub;
using EngineCamera = Defuse.Engine.Rendering.Camera;

namespace Defuse.Fps.View;

/// <summary>
/// The player's view, on the camera child of the player root. Each frame, in its update, it turns by the hub's
/// <c>InputSmoothLook</c>, read as degrees of yaw (x, positive to the right) and pitch (y, positive down): yaw
/// turns the player root, pitch the camera. It then stands at the controller's smoothed position at eye height
/// (lower while crouched), or behind the player in third person, keeps out of walls, and eases the engine
/// camera's field of view towards its target.
/// </summary>
/// <remarks>
/// Angles: pitch is positive looking down and is kept within <see cref="PitchMin"/>..<see cref="PitchMax"/>; yaw is
/// positive turning right (clockwise seen from above), 0 facing -z, kept within -180..180.
/// Field of view: the target is <see cref="RenderingFieldOfView"/> (or <see cref="ZoomFieldOfView"/>, when set,
/// while the hub's <c>Zoom</c> is active) minus <see cref="ZoomOffset"/>; a scope script may set the base itself.
/// Collision: a sphere of <see cref="CollisionRadius"/> is swept from the eye point on the capsule's axis to the
/// camera; the camera stops short of what it meets (never the player's own colliders). It runs every frame in
/// third person, and in first person while <see cref="HasCollision"/> is set (a body animator that places the
/// camera itself turns it off and calls <see cref="DoCameraCollision"/>).
/// Hub: provides <c>Rotation</c> (read and write), <c>LookPoint</c> and <c>IsFirstPerson</c> (read and write), and
/// answers <c>CameraToggle3rdPerson</c>. Nothing moves while the time scale is 0.
/// It works in <c>Update</c> rather than <c>LateUpdate</c> so that whatever places the camera from the body after
/// it (a body animator's late step, which may call <see cref="DoCameraCollision"/> and <see cref="RefreshZoom"/>)
/// always comes later in the frame, whatever order the components were made in.
/// </remarks>
public sealed class FpsCamera : FpsComponent
{
    private const int MaxOwnHits = 4;

    private readonly List<RaycastHit> _hits = [];
    private EngineCamera? _camera;
    private FpsController? _controller;
    private float _pitch;
    private float _yaw;
    private float _recoil;
    private float _eyeHeight = float.NaN;
    private float _bobPhase;
    private Vector3 _pivot;
    private float _fovAtFrameStart;
    private int _zoomFrame = -1;
    private int _lookFrame = -1;
    private Vector3 _lookPoint;

    /// <summary>The base vertical field of view in degrees.</summary>
    public float RenderingFieldOfView { get; set; } = 60f;

    /// <summary>The field of view while the hub's <c>Zoom</c> is active; null leaves it to <see cref="RenderingFieldOfView"/>.</summary>
    public float? ZoomFieldOfView { get; set; }

    /// <summary>Degrees taken off the target field of view: positive narrows, negative widens.</summary>
    public float ZoomOffset { get; set; }

    /// <summary>Seconds the field of view takes to cover most (95 %) of the way to its target; 0 jumps.</summary>
    public float RenderingZoomDamping { get; set; } = 0.2f;

    public float PitchMin { get; set; } = -90f;

    public float PitchMax { get; set; } = 90f;

    /// <summary>The standing eye height above the feet; crouching lowers it by the difference of the capsule heights.</summary>
    public float EyeHeight { get; set; } = 1.65f;

    /// <summary>Seconds the eye takes to settle at a new height after crouching or standing.</summary>
    public float EyeHeightDamping { get; set; } = 0.15f;

    /// <summary>Where the third-person camera sits from the eye point, in the camera's axes: x right, y up, z back.</summary>
    public Vector3 ThirdPersonOffset { get; set; } = new(0.45f, 0.25f, 2.4f);

    public bool IsFirstPerson { get; set; } = true;

    /// <summary>Whether the camera keeps itself out of walls in first person (always in third person).</summary>
    public bool HasCollision { get; set; } = true;

    public float CollisionRadius { get; set; } = 0.2f;

    /// <summary>How far the last collision moved the camera; zero when nothing was in the way.</summary>
    public Vector3 CollisionVector { get; private set; }

    /// <summary>Metres of head bob while walking (at running speed); 0 turns the bob off.</summary>
    public float BobAmplitude { get; set; } = 0.03f;

    /// <summary>Metres walked per bob cycle (two steps).</summary>
    public float BobStepLength { get; set; } = 1.6f;

    /// <summary>How fast a recoil kick returns, as a rate a second.</summary>
    public float RecoilRecovery { get; set; } = 6f;

    /// <summary>How far <see cref="LookPoint"/> looks for something to meet.</summary>
    public float LookPointDistance { get; set; } = 200f;

    /// <summary>The engine camera this drives, on the same object (added on wake when missing).</summary>
    public EngineCamera? Camera => _camera is { IsDestroyed: false } ? _camera : null;

    public float Pitch => _pitch;

    public float Yaw => _yaw;

    /// <summary>The pitch as drawn, with the recoil kick.</summary>
    public float RenderedPitch => MathUtil.Clamp(_pitch - _recoil, PitchMin, PitchMax);

    /// <summary>The object yaw turns: the controller's, else the parent.</summary>
    public Transform Root => _controller is { IsDestroyed: false } c ? c.Transform : Transform.Parent ?? Transform;

    /// <summary>The point the camera's forward ray meets first (the player's own colliders aside), or the far point of the ray.</summary>
    public Vector3 LookPoint
    {
        get
        {
            if (_lookFrame == Time.FrameCount)
                return _lookPoint;
            _lookFrame = Time.FrameCount;
            var origin = Transform.Position;
            var direction = Transform.Forward;
            var distance = MathF.Max(0f, LookPointDistance);
            _lookPoint = origin + direction * distance;
            Physics.RaycastAll(origin, direction, _hits, distance);
            foreach (var hit in _hits)
            {
                if (!IsOwn(hit.Collider))
                {
                    _lookPoint = hit.Point;
                    break;
                }
            }
            _hits.Clear();
            return _lookPoint;
        }
    }

    /// <summary>The field of view the camera is easing towards.</summary>
    public float TargetFieldOfView
    {
        get
        {
            var zoomed = Player is { } hub && hub.Zoom.Active && ZoomFieldOfView is { } z ? z : RenderingFieldOfView;
            var target = zoomed - ZoomOffset;
            return float.IsFinite(target) ? MathUtil.Clamp(target, 1f, 179f) : 60f;
        }
    }

    // Hub handlers.

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.Rotation.Provide(this, () => OnValue_Rotation, v => OnValue_Rotation = v);
        hub.LookPoint.Provide(this, () => OnValue_LookPoint);
        hub.IsFirstPerson.Provide(this, () => OnValue_IsFirstPerson, v => OnValue_IsFirstPerson = v);
        hub.CameraToggle3rdPerson.Listen(this, OnMessage_CameraToggle3rdPerson);
    }

    /// <summary>The look rotation: x pitch, y yaw, in degrees. Writing it turns the view at once.</summary>
    public Vector2 OnValue_Rotation
    {
        get => new(_pitch, _yaw);
        set => SetRotation(value.X, value.Y);
    }

    public Vector3 OnValue_LookPoint => LookPoint;

    public bool OnValue_IsFirstPerson
    {
        get => IsFirstPerson;
        set => IsFirstPerson = value;
    }

    public void OnMessage_CameraToggle3rdPerson() => IsFirstPerson = !IsFirstPerson;

    /// <summary>Faces the given pitch and yaw (degrees) at once; the recoil kick stays.</summary>
    public void SetRotation(float pitch, float yaw)
    {
        if (!float.IsFinite(pitch) || !float.IsFinite(yaw))
        {
            Log.Warn($"{this}: rotation ({pitch}, {yaw}) is not finite; ignored.");
            return;
        }
        _pitch = MathUtil.Clamp(pitch, PitchMin, PitchMax);
        _yaw = MathUtil.WrapAngle(yaw);
        ApplyRotation();
    }

    /// <summary>Takes the pitch and yaw of the camera's own orientation in the world now.</summary>
    public void AdoptOrientation()
    {
        var angles = PitchYawOf(Transform.Rotation);
        SetRotation(angles.X, angles.Y);
    }

    /// <summary>Kicks the view up by <paramref name="pitchDegrees"/>; it comes back down by <see cref="RecoilRecovery"/>.</summary>
    public void AddRecoil(float pitchDegrees)
    {
        if (!float.IsFinite(pitchDegrees))
            return;
        _recoil += pitchDegrees;
        ApplyRotation();
    }

    /// <summary>
    /// Sweeps from the eye point to where the camera is and pulls it in front of whatever is in the way, keeping
    /// the move in <see cref="CollisionVector"/>.
    /// </summary>
    public void DoCameraCollision()
    {
        CollisionVector = Vector3.Zero;
        var target = Transform.Position;
        var pivot = Pivot();
        var along = target - pivot;
        var distance = along.Length();
        var radius = MathF.Max(0.01f, CollisionRadius);
        if (distance < 1e-4f)
            return;
        var direction = along / distance;
        var travelled = 0f;
        for (var i = 0; i < MaxOwnHits; i++)
        {
            var origin = pivot + direction * travelled;
            if (!Physics.SphereCast(origin, radius, direction, out var hit, distance - travelled))
                return;
            if (IsOwn(hit.Collider))
            {
                // The sphere starts inside the player's own collider on the next cast, which a cast does not report.
                travelled += hit.Distance + 0.01f;
                if (travelled >= distance)
                    return;
                continue;
            }
            var reach = MathF.Max(0f, travelled + hit.Distance - 0.01f);
            var placed = pivot + direction * reach;
            CollisionVector = placed - target;
            Transform.Position = placed;
            return;
        }
    }

    /// <summary>Recomputes the field of view now from this frame's start, after the target changed (a body animator's look-down zoom).</summary>
    public void RefreshZoom()
    {
        if (_zoomFrame == Time.FrameCount && Camera is { } camera)
            camera.FieldOfView = Eased(_fovAtFrameStart);
    }

    /// <summary>The pitch (positive down) and yaw (positive right) of a rotation's forward direction, in degrees.</summary>
    public static Vector2 PitchYawOf(Quaternion rotation)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, rotation);
        var pitch = -MathF.Asin(MathUtil.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        var flat = f.X * f.X + f.Z * f.Z;
        var yaw = flat > 1e-10f ? MathF.Atan2(f.X, -f.Z) * MathUtil.Rad2Deg : 0f;
        return new Vector2(pitch, yaw);
    }

    protected override void Wake()
    {
        _camera = GetComponent<EngineCamera>() ?? SceneObject.AddComponent<EngineCamera>();
        _controller = GetComponentInParent<FpsController>();
        var angles = PitchYawOf(Transform.Rotation);
        _pitch = MathUtil.Clamp(angles.X, PitchMin, PitchMax);
        _yaw = MathUtil.WrapAngle(angles.Y);
        _camera.FieldOfView = TargetFieldOfView;
    }

    protected override void Start()
    {
        ApplyRotation();
        Place();
    }

    protected override void Update()
    {
        if (Time.Scale <= 0f)
            return;
        var dt = Time.DeltaTime;
        if (Player is { } hub)
        {
            var look = hub.InputSmoothLook.Get();
            if (float.IsFinite(look.X) && float.IsFinite(look.Y))
            {
                _yaw = MathUtil.WrapAngle(_yaw + look.X);
                _pitch = MathUtil.Clamp(_pitch + look.Y, PitchMin, PitchMax);
            }
        }
        _recoil *= MathF.Exp(-MathF.Max(0f, RecoilRecovery) * dt);
        if (MathF.Abs(_recoil) < 1e-3f)
            _recoil = 0f;
        ApplyRotation();
        Place();
        if (Camera is { } camera)
        {
            _fovAtFrameStart = camera.FieldOfView;
            _zoomFrame = Time.FrameCount;
            camera.FieldOfView = Eased(_fovAtFrameStart);
        }
    }

    private void ApplyRotation()
    {
        var yaw = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, -_yaw * MathUtil.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -RenderedPitch * MathUtil.Deg2Rad);
        var root = Root;
        if (root != Transform)
        {
            root.Rotation = yaw;
            Transform.Rotation = yaw * pitch;
        }
        else
        {
            Transform.Rotation = yaw * pitch;
        }
    }

    private void Place()
    {
        var dt = Time.DeltaTime;
        var controller = _controller is { IsDestroyed: false } c ? c : null;
        var eyeTarget = controller is null ? EyeHeight : EyeHeight - (controller.StandHeight - controller.Height);
        _eyeHeight = float.IsNaN(_eyeHeight) || EyeHeightDamping <= 0f
            ? eyeTarget
            : _eyeHeight + (eyeTarget - _eyeHeight) * (1f - MathF.Exp(-3f * dt / EyeHeightDamping));
        _pivot = Pivot();
        var rotation = Transform.Rotation;
        Vector3 position;
        if (IsFirstPerson)
        {
            position = _pivot + Bob(controller, rotation, dt);
        }
        else
        {
            position = _pivot + Vector3.Transform(ThirdPersonOffset, rotation);
        }
        Transform.Position = position;
        if (HasCollision || !IsFirstPerson)
            DoCameraCollision();
        else
            CollisionVector = Vector3.Zero;
    }

    /// <summary>The eye point on the capsule's axis, from which the camera is kept out of walls.</summary>
    private Vector3 Pivot()
    {
        var eye = float.IsNaN(_eyeHeight) ? EyeHeight : _eyeHeight;
        var feet = _controller is { IsDestroyed: false } c ? c.SmoothPosition : Root != Transform ? Root.Position : Transform.Position - MathUtil.WorldUp * eye;
        return feet + MathUtil.WorldUp * eye;
    }

    private Vector3 Bob(FpsController? controller, Quaternion rotation, float dt)
    {
        if (controller is null || BobAmplitude <= 0f || BobStepLength <= 0f || !controller.Grounded)
            return Vector3.Zero;
        var velocity = controller.Velocity;
        var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        if (speed < 0.1f)
            return Vector3.Zero;
        _bobPhase = (_bobPhase + speed * dt / BobStepLength * MathF.Tau) % MathF.Tau;
        var strength = BobAmplitude * MathUtil.Clamp01(speed / MathF.Max(0.1f, controller.RunSpeed));
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathUtil.WorldUp * (MathF.Sin(_bobPhase * 2f) * strength) + right * (MathF.Sin(_bobPhase) * strength * 0.5f);
    }

    private float Eased(float from)
    {
        var target = TargetFieldOfView;
        if (RenderingZoomDamping <= 0f || !float.IsFinite(from))
            return target;
        var eased = from + (target - from) * (1f - MathF.Exp(-3f * Time.DeltaTime / RenderingZoomDamping));
        return MathF.Abs(target - eased) < 0.01f ? target : eased;
    }

    private bool IsOwn(Collider? c) => c is not null && c.Transform.IsChildOf(Root);
}

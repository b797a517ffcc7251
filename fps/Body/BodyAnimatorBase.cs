using Defuse.Fps.View;
using Defuse.Fps.Controller;
using Defuse.Fps.Core;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Body;

/// <summary>
/// The base of a player's visible body: a component on the body's root (a child of the player root) that animates
/// it from the player's movement. Each frame after all updates it places the body under the controller, turns it
/// with the look (the feet stay until the look has turned far enough or the player moves), picks the animator's
/// state (idle, walk, run, crouch; a jump trigger on jumping), scales the stride to the ground speed, points the
/// head (and a little of the spine) at the look point, and keeps the debug look markers. A game's body animator
/// derives from it and overrides the steps it changes.
/// </summary>
/// <remarks>
/// The late-frame step does nothing while the time scale is 0 and disables the component, with a log line, when
/// the setup is not valid (no hub, no controller or no animator). Body parts are the mesh renderers under the
/// body; their materials are read and written as one list of slots (<see cref="GetBodyMaterials"/>,
/// <see cref="SetBodyMaterials"/>), renderer by renderer, so a view switch can swap whole lists without allocating.
/// The animator's parameters "Speed" (float) and "Moving", "Running", "Crouching", "Grounded" (bools) are set
/// every frame for graphs that use them.
/// </remarks>
public abstract class BodyAnimatorBase : FpsComponent
{
    private readonly List<MeshRenderer> _bodyRenderers = [];
    private readonly List<MeshRenderer> _headRenderers = [];
    private readonly List<MeshRenderer> _armRenderers = [];
    private FpsController? _controller;
    private FpsCamera? _camera;
    private Behaviour? _weaponHandler;
    private Animator? _animator;
    private bool _setupReported;
    private bool _bodyYawSet;
    private bool _adjustingFeet;

    /// <summary>The head-look bones, the head first; filled from the animator's head, neck, chest and spine when left empty.</summary>
    public List<Transform> HeadLookBones { get; } = [];

    /// <summary>Added to the body's local position while climbing.</summary>
    public Vector3 ClimbOffset { get; set; }

    /// <summary>Shows a marker at the look point and an arrow from the head to it.</summary>
    public bool ShowDebugObjects { get; set; }

    public SceneObject? DebugLookTarget { get; protected set; }

    public SceneObject? DebugLookArrow { get; protected set; }

    /// <summary>The type name the weapon handler is found by (the framework's weapons live apart from the body).</summary>
    public string WeaponHandlerTypeName { get; set; } = "WeaponHandler";

    /// <summary>Ground speed (metres a second) at which the walk cycle plays at its own speed.</summary>
    public float WalkAnimationSpeed { get; set; } = 1.3f;

    /// <summary>Ground speed at which the run cycle plays at its own speed.</summary>
    public float RunAnimationSpeed { get; set; } = 2.8f;

    /// <summary>Ground speed at which the crouch state plays at its own speed.</summary>
    public float CrouchAnimationSpeed { get; set; } = 1f;

    /// <summary>The stride's playback speed stays within this range.</summary>
    public float MinAnimationSpeed { get; set; } = 0.5f;

    public float MaxAnimationSpeed { get; set; } = 2.5f;

    /// <summary>Degrees a second the body turns to follow the look.</summary>
    public float BodyTurnSpeed { get; set; } = 540f;

    /// <summary>Standing still, the body keeps its yaw until the look is this many degrees away.</summary>
    public float FeetAdjustAngle { get; set; } = 60f;

    public float HeadLookWeight { get; set; } = 1f;

    /// <summary>How much of the head look the chest takes.</summary>
    public float SpineLookWeight { get; set; } = 0.3f;

    public string IdleState { get; set; } = "Idle";

    public string WalkState { get; set; } = "Walk";

    public string RunState { get; set; } = "Run";

    public string CrouchState { get; set; } = "Crouch";

    public string JumpState { get; set; } = "Jump";

    public string ClimbState { get; set; } = "Climb";

    public string DeadState { get; set; } = "Dead";

    /// <summary>Seconds of cross-fade between movement states.</summary>
    public float StateFade { get; set; } = 0.15f;

    public FpsController? Controller => _controller is { IsDestroyed: false } c ? c : _controller = FindInRoot<FpsController>();

    public FpsCamera? PlayerCamera => _camera is { IsDestroyed: false } c ? c : _camera = FindInRoot<FpsCamera>();

    /// <summary>The player's weapon handler, found by <see cref="WeaponHandlerTypeName"/> in the player's hierarchy.</summary>
    public Behaviour? WeaponHandler => _weaponHandler is { IsDestroyed: false } w ? w : _weaponHandler = FindWeaponHandler();

    /// <summary>The body's animator, on the body's object or below it.</summary>
    public Animator? Animator => _animator is { IsDestroyed: false } a ? a : _animator = GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>Every mesh renderer of the body, in slot order.</summary>
    public IReadOnlyList<MeshRenderer> BodyRenderers => _bodyRenderers;

    /// <summary>The renderers with a material whose name contains "head".</summary>
    public IReadOnlyList<MeshRenderer> HeadRenderers => _headRenderers;

    /// <summary>The renderers with a material whose name contains "arm".</summary>
    public IReadOnlyList<MeshRenderer> ArmRenderers => _armRenderers;

    /// <summary>The head bone: the first head-look bone.</summary>
    public Transform? HeadBone => HeadLookBones.Count > 0 ? HeadLookBones[0] : null;

    // State of this frame, computed by the late-frame step.

    /// <summary>Horizontal speed in metres a second.</summary>
    public float GroundSpeed { get; protected set; }

    public bool IsMoving { get; protected set; }

    public bool IsRunning { get; protected set; }

    public bool IsCrouching { get; protected set; }

    public bool Grounded { get; protected set; }

    public bool IsClimbing { get; protected set; }

    public bool IsDead { get; protected set; }

    public bool IsAttacking { get; protected set; }

    /// <summary>The body's yaw in degrees (positive right, as the camera's).</summary>
    public float BodyYaw { get; protected set; }

    /// <summary>The look's pitch and yaw this frame.</summary>
    public Vector2 LookRotation { get; protected set; }

    public bool IsFirstPerson => Player?.IsFirstPerson.Get() ?? true;

    /// <summary>How many material slots the body has, over all its renderers.</summary>
    public int BodyMaterialCount
    {
        get
        {
            var count = 0;
            foreach (var r in _bodyRenderers)
                count += r.Materials.Length;
            return count;
        }
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the body's materials, slot by slot.</summary>
    public void GetBodyMaterials(List<Material> into)
    {
        into.Clear();
        foreach (var r in _bodyRenderers)
            into.AddRange(r.Materials);
    }

    /// <summary>Gives the body's slots these materials, in order, writing into the renderers' own lists.</summary>
    public void SetBodyMaterials(IReadOnlyList<Material> materials)
    {
        if (materials.Count != BodyMaterialCount)
            Log.Warn($"{this}: {materials.Count} materials for {BodyMaterialCount} slots; the extra slots keep theirs.");
        var i = 0;
        foreach (var r in _bodyRenderers)
        {
            var slots = r.Materials;
            for (var k = 0; k < slots.Length && i < materials.Count; k++, i++)
                if (materials[i] is { } m)
                    slots[k] = m;
        }
    }

    /// <summary>Finds the body's renderers and head-look bones again, after parts were added or replaced.</summary>
    public void RefreshBodyParts()
    {
        _bodyRenderers.Clear();
        _headRenderers.Clear();
        _armRenderers.Clear();
        SceneObject.CollectInChildren(_bodyRenderers, includeInactive: true);
        foreach (var r in _bodyRenderers)
        {
            if (HasMaterialNamed(r, "head"))
                _headRenderers.Add(r);
            if (HasMaterialNamed(r, "arm"))
                _armRenderers.Add(r);
        }
        if (HeadLookBones.Count == 0 && Animator is { } animator)
        {
            foreach (var bone in (ReadOnlySpan<HumanBone>)[HumanBone.Head, HumanBone.Neck, HumanBone.Chest, HumanBone.Spine])
                if (animator.GetBoneTransform(bone) is { } t)
                    HeadLookBones.Add(t);
        }
    }

    // Hub handlers. The game's body overrides some of them and adds its own in its AddHandlers.

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.LookPoint.Provide(this, () => OnValue_LookPoint);
        hub.Jump.OnStarted(this, OnStart_Jump);
        hub.Climb.OnStarted(this, OnStart_Climb);
        hub.Dead.OnStarted(this, OnStart_Dead);
        hub.CameraToggle3rdPerson.Listen(this, OnMessage_CameraToggle3rdPerson);
    }

    public virtual Vector3 OnValue_LookPoint => GetLookPoint();

    public virtual void OnStart_Jump()
    {
        if (Animator is { } a && a.HasState(JumpState))
            a.SetTrigger(JumpState);
    }

    public virtual void OnStart_Climb() => PlayIfPresent(ClimbState);

    public virtual void OnStart_Dead() => PlayIfPresent(DeadState);

    public virtual void OnMessage_CameraToggle3rdPerson()
    {
    }

    protected override void Wake()
    {
        RefreshBodyParts();
        BodyYaw = Transform.Parent is { } p ? FpsCamera.PitchYawOf(p.Rotation).Y : FpsCamera.PitchYawOf(Transform.Rotation).Y;
    }

    protected override void LateUpdate()
    {
        if (Time.Scale <= 0f)
            return;
        if (!IsValidSetup(out var problem))
        {
            if (!_setupReported)
            {
                _setupReported = true;
                Log.Warn($"{this}: {problem}; the body animator switches itself off.");
            }
            Enabled = false;
            return;
        }
        UpdateState();
        UpdatePosition();
        UpdateGrounding();
        UpdateBody();
        UpdateSpine();
        UpdateAnimationSpeeds();
        UpdateAnimator();
        UpdateDebugInfo();
        UpdateHeadPoint();
    }

    /// <summary>Whether the body can be animated: a hub, a controller and an animator.</summary>
    protected virtual bool IsValidSetup(out string problem)
    {
        problem = Player is null ? "no player event hub above the body"
            : Controller is null ? "no first-person controller in the player"
            : Animator is null ? "no animator on the body"
            : "";
        return problem.Length == 0;
    }

    /// <summary>Reads this frame's movement from the hub and the controller.</summary>
    protected virtual void UpdateState()
    {
        var hub = Player!;
        var controller = Controller;
        var velocity = controller?.Velocity ?? Vector3.Zero;
        GroundSpeed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        IsMoving = GetIsMoving();
        IsRunning = IsMoving && hub.Run.Active;
        IsCrouching = hub.Crouch.Active || (controller?.IsCrouched ?? false);
        IsClimbing = hub.Climb.Active;
        IsDead = hub.Dead.Active;
        IsAttacking = hub.Attack.Active;
        LookRotation = hub.Rotation.HasProvider ? hub.Rotation.Get() : PlayerCamera is { } c ? new Vector2(c.Pitch, c.Yaw) : Vector2.Zero;
    }

    /// <summary>Puts the body at the controller's smoothed position, its feet on the ground (the skin width below).</summary>
    protected virtual void UpdatePosition()
    {
        if (Controller is { } c)
            Transform.Position = c.SmoothPosition - MathUtil.WorldUp * c.SkinWidth;
    }

    protected virtual void UpdateGrounding() => Grounded = Controller?.Grounded ?? false;

    /// <summary>Turns the body towards the look: while moving, attacking or climbing, else once the look is past <see cref="FeetAdjustAngle"/>.</summary>
    protected virtual void UpdateBody()
    {
        var look = LookRotation.Y;
        if (!_bodyYawSet)
        {
            BodyYaw = look;
            _bodyYawSet = true;
        }
        var off = MathF.Abs(MathUtil.DeltaAngle(BodyYaw, look));
        // Past the limit the feet step round all the way to the look, not just back inside the limit.
        if (off > FeetAdjustAngle)
            _adjustingFeet = true;
        if (IsMoving || IsAttacking || IsClimbing || _adjustingFeet)
        {
            BodyYaw = MathUtil.WrapAngle(MathUtil.MoveTowardsAngle(BodyYaw, look, MathF.Max(0f, BodyTurnSpeed) * Time.DeltaTime));
            if (MathF.Abs(MathUtil.DeltaAngle(BodyYaw, look)) < 0.01f)
                _adjustingFeet = false;
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, -BodyYaw * MathUtil.Deg2Rad);
    }

    /// <summary>Weighs the head and chest look for the animator's look pass; none while dead.</summary>
    protected virtual void UpdateSpine() =>
        Animator?.SetLookAtWeight(IsDead ? 0f : MathUtil.Clamp01(HeadLookWeight), MathUtil.Clamp01(SpineLookWeight), 1f);

    /// <summary>Plays the stride at the pace of the ground speed.</summary>
    protected virtual void UpdateAnimationSpeeds()
    {
        if (Animator is not { } a)
            return;
        var reference = IsCrouching ? CrouchAnimationSpeed : IsRunning ? RunAnimationSpeed : WalkAnimationSpeed;
        a.Speed = IsMoving && Grounded && reference > 0f
            ? MathUtil.Clamp(GroundSpeed / reference, MinAnimationSpeed, MathF.Max(MinAnimationSpeed, MaxAnimationSpeed))
            : 1f;
    }

    /// <summary>Sets the animator's parameters and cross-fades to the movement state; a playing jump finishes first.</summary>
    protected virtual void UpdateAnimator()
    {
        if (Animator is not { } a)
            return;
        a.SetFloat("Speed", GroundSpeed);
        a.SetBool("Moving", IsMoving);
        a.SetBool("Running", IsRunning);
        a.SetBool("Crouching", IsCrouching);
        a.SetBool("Grounded", Grounded);
        if (IsDead || IsClimbing || a.IsInState(JumpState) || a.IsTriggerSet(JumpState))
            return;
        var state = IsCrouching ? CrouchState : !IsMoving ? IdleState : IsRunning ? RunState : WalkState;
        if (a.HasState(state) && !a.IsInState(state) && !a.IsInTransition())
            a.CrossFade(state, StateFade);
    }

    /// <summary>With <see cref="ShowDebugObjects"/>: a marker at the look point and an arrow from the head bone towards it; else hides them.</summary>
    protected virtual void UpdateDebugInfo()
    {
        if (!ShowDebugObjects)
        {
            DebugLookTarget?.SetActive(false);
            DebugLookArrow?.SetActive(false);
            return;
        }
        EnsureDebugObjects();
        var point = GetLookPoint();
        DebugLookTarget!.Transform.Position = point;
        var from = HeadBone?.Position ?? Transform.Position;
        DebugLookArrow!.Transform.Position = from;
        DebugLookArrow.Transform.LookAt(point);
        DebugLookTarget.SetActive(true);
        DebugLookArrow.SetActive(true);
    }

    /// <summary>Points the head at the look point.</summary>
    protected virtual void UpdateHeadPoint() => Animator?.SetLookAtPosition(GetLookPoint());

    /// <summary>Whether the player is moving: the hub's motor throttle above a hundredth.</summary>
    protected virtual bool GetIsMoving()
    {
        var throttle = Player?.MotorThrottle.Get() ?? Vector3.Zero;
        return new Vector2(throttle.X, throttle.Z).Length() > 0.01f;
    }

    /// <summary>Where the player looks: the camera's look point, else straight ahead of the body.</summary>
    protected virtual Vector3 GetLookPoint() =>
        PlayerCamera is { } c ? c.LookPoint : Transform.Position + MathUtil.WorldUp * 1.6f + Transform.Forward * 10f;

    /// <summary>Makes the two debug markers (inactive) if they are missing; they are not obstacles and not hit by rays.</summary>
    protected void EnsureDebugObjects()
    {
        DebugLookTarget ??= Marker("DebugLookTarget", Mesh.Sphere, new Vector3(0.15f), Vector3.Zero, new Color(1f, 0.2f, 0.2f));
        DebugLookArrow ??= Marker("DebugLookArrow", Mesh.Cube, new Vector3(0.02f, 0.02f, 0.6f), new Vector3(0f, 0f, -0.3f), new Color(1f, 0.8f, 0.2f));
    }

    /// <summary>The weapon handler: the first behaviour in the player's hierarchy whose type is named <see cref="WeaponHandlerTypeName"/>.</summary>
    protected virtual Behaviour? FindWeaponHandler()
    {
        var root = Player?.Transform ?? Transform.Root;
        return FindByTypeName(root, WeaponHandlerTypeName);
    }

    private static Behaviour? FindByTypeName(Transform t, string typeName)
    {
        foreach (var c in t.SceneObject.Components)
            if (c is Behaviour b && !b.IsDestroyed && b.GetType().Name == typeName)
                return b;
        foreach (var child in t.Children)
            if (FindByTypeName(child, typeName) is { } found)
                return found;
        return null;
    }

    private T? FindInRoot<T>() where T : class =>
        (Player?.SceneObject ?? Transform.Root.SceneObject).GetComponentInChildren<T>(includeInactive: true);

    private void PlayIfPresent(string state)
    {
        if (Animator is { } a && a.HasState(state))
            a.CrossFade(state, StateFade);
    }

    private static bool HasMaterialNamed(MeshRenderer r, string word)
    {
        foreach (var m in r.Materials)
            if (m.Name.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    private SceneObject Marker(string name, Mesh mesh, Vector3 size, Vector3 offset, Color color)
    {
        // Under the player root, not the body, so a refresh of the body's parts does not count them.
        var o = new SceneObject(name, Player?.Transform) { Layer = Physics.IgnoreRaysLayer };
        var shape = new SceneObject(name + "Shape", o.Transform) { Layer = Physics.IgnoreRaysLayer };
        shape.Transform.LocalPosition = offset;
        shape.Transform.LocalScale = size;
        shape.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, color) { Lit = false } });
        o.SetActive(false);
        return o;
    }
}

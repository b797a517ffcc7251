using Defuse.Fps.Body;
using Defuse.Fps.Controller;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;

namespace Defuse.Game.Player;

/// <summary>
/// The player's own body as the first-person view needs it. Each frame after the framework's body step it stands
/// the body under the controller and, in first person, slides it so that the head bone sits at the camera (fully
/// when looking level or up, not at all from 60 degrees down, so looking down shows the legs instead of the
/// inside of the chest); then it puts the camera at the head bone with the eye offset, pushes it forward and widens
/// the view when looking steeply down, holds the pitch at 65 degrees during a melee attack, keeps the camera out of
/// walls, and hands the weapon's muzzle to its shooter as the fire position.
/// </summary>
/// <remarks>
/// Materials: at wake four lists are made from the body's material slots (the third-person look, first person
/// without head and arms, first person without the head, and all hidden) and from then on only whole lists are
/// swapped, at the end of a frame in which the view, the weapon, climbing or death changed. Without an
/// <see cref="InvisibleMaterial"/> the body keeps its own materials and the log says why.
/// Axes are the engine's: the camera's local z grows backwards, so "forward" below is -z.
/// </remarks>
public class vp_FPBodyAnimator1 : BodyAnimatorBase
{
    /// <summary>The weapon kind number of a melee weapon.</summary>
    public const int MeleeWeaponType = 2;

    /// <summary>The steepest pitch (degrees, looking down) a melee attack may look.</summary>
    public const float MeleePitchLimit = 65f;

    /// <summary>From this pitch down the body no longer slides to put its head at the camera.</summary>
    public const float HeadAlignFadePitch = 60f;

    /// <summary>The pitch at which the look-down push and zoom begin; they are full at 90.</summary>
    public const float LookDownStartPitch = 45f;

    protected FpsController? m_FPController;
    protected FpsCamera? m_FPCamera;

    /// <summary>
    /// Subtracted from the camera's local position once it stands at the head bone: the eye sits 8 cm above and
    /// 10 cm in front of the head joint.
    /// </summary>
    public Vector3 EyeOffset = new(0f, -0.08f, 0.1f);

    /// <summary>Degrees the view widens by when looking straight down.</summary>
    public float LookDownZoomFactor = 15f;

    /// <summary>Metres the camera moves forward when looking straight down (not while crouching).</summary>
    protected float LookDownForwardOffset = 0.05f;

    /// <summary>In first person with no weapon in hand the arms stay visible.</summary>
    public bool ShowUnarmedArms = true;

    /// <summary>The material that hides a body part.</summary>
    public Material? InvisibleMaterial;

    protected List<Material>? m_FirstPersonMaterials;
    protected List<Material>? m_FirstPersonWithArmsMaterials;
    protected List<Material>? m_ThirdPersonMaterials;
    protected List<Material>? m_InvisiblePersonMaterials;

    private WeaponShooter? m_CurrentShooter;
    private WeaponHandler? _weaponHandler;
    private bool _weaponHandlerSought;
    private Routine? _refresh;
    private string? _noHeadBonesWarning;
    private bool _headBonesReported;

    /// <summary>The player's controller, found once on the root of the body's hierarchy.</summary>
    public FpsController? FPController => m_FPController is { IsDestroyed: false } c ? c : m_FPController = Controller;

    /// <summary>The player's first-person camera, found once in the root's hierarchy.</summary>
    public FpsCamera? FPCamera => m_FPCamera is { IsDestroyed: false } c ? c : m_FPCamera = PlayerCamera;

    /// <summary>The material list given to the body last; null until the first refresh has run.</summary>
    public IReadOnlyList<Material>? CurrentMaterials { get; private set; }

    public IReadOnlyList<Material>? FirstPersonMaterials => m_FirstPersonMaterials;

    public IReadOnlyList<Material>? FirstPersonWithArmsMaterials => m_FirstPersonWithArmsMaterials;

    public IReadOnlyList<Material>? ThirdPersonMaterials => m_ThirdPersonMaterials;

    public IReadOnlyList<Material>? InvisiblePersonMaterials => m_InvisiblePersonMaterials;

    /// <summary>Chooses the body's materials again at the end of this frame.</summary>
    public void RefreshMaterials()
    {
        // One pending refresh serves every request of the frame: they would all make the same choice.
        if (_refresh is { IsDone: false } || IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        _refresh = StartRoutine(RefreshMaterialsOnEndOfFrame());
    }

    /// <summary>Waits for the end of the frame, then gives the body the list that fits the view and the player's state.</summary>
    public IEnumerator RefreshMaterialsOnEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (InvisibleMaterial is null)
        {
            Log.Warn("Warning (" + this + ") No invisible material has been set. Head and arms will look buggy in first person.");
            yield break;
        }
        var hub = Player;
        List<Material>? chosen;
        if (!IsFirstPerson)
            chosen = m_ThirdPersonMaterials;
        else if (hub is not null && (hub.Dead.Active || hub.Climb.Active))
            chosen = m_InvisiblePersonMaterials;
        else if (ShowUnarmedArms && (hub?.CurrentWeaponIndex.Get() ?? 0) <= 0)
            chosen = m_FirstPersonWithArmsMaterials;
        else
            chosen = m_FirstPersonMaterials;
        if (chosen is not null)
        {
            SetBodyMaterials(chosen);
            CurrentMaterials = chosen;
        }
    }

    // Hub handlers.

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.SetWeapon.OnStopped(this, OnStop_SetWeapon);
        hub.Climb.OnStopped(this, OnStop_Climb);
    }

    public override void OnMessage_CameraToggle3rdPerson()
    {
        base.OnMessage_CameraToggle3rdPerson();
        RefreshMaterials();
    }

    public virtual void OnStop_SetWeapon()
    {
        // A weapon change comes from a handler, so one that was missing so far may be there now.
        _weaponHandlerSought = false;
        RefreshMaterials();
    }

    public override void OnStart_Climb()
    {
        base.OnStart_Climb();
        RefreshMaterials();
    }

    public virtual void OnStop_Climb() => RefreshMaterials();

    public override void OnStart_Dead()
    {
        base.OnStart_Dead();
        RefreshMaterials();
    }

    protected override void Wake()
    {
        base.Wake();
        InitMaterials();
        var camera = FPCamera;
        if (camera is not null)
        {
            // The camera is placed from the head bone here, so its own first-person collision would come too early.
            camera.HasCollision = false;
            camera.IsFirstPerson = true;
        }
        Player?.IsFirstPerson.Set(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshMaterials();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (Time.Scale <= 0f || !Enabled)
            return;
        if (IsFirstPerson)
        {
            // Again after the base has turned the body, so the head bone is where it will be drawn.
            UpdatePosition();
            UpdateCameraPosition();
            UpdateCameraRotation();
            UpdateCameraCollision();
        }
        else
        {
            FPCamera?.DoCameraCollision();
        }
        UpdateFirePosition();
    }

    protected override void UpdatePosition()
    {
        if (FPController is not { } controller)
            return;
        var p = controller.SmoothPosition - MathUtil.WorldUp * controller.SkinWidth;
        Transform.Position = p;
        var climbing = Player?.Climb.Active ?? false;
        if (!IsFirstPerson || climbing)
        {
            Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        }
        else if (HeadBone is { } head)
        {
            _headBonesReported = false;
            if (FPCamera is { } camera)
            {
                var q = p + (camera.Transform.Position - head.Position);
                var w = 1f - MathUtil.Clamp01(Pitch / HeadAlignFadePitch);
                Transform.Position = Vector3.Lerp(p, q, w);
            }
        }
        else if (!_headBonesReported)
        {
            // Said once while it lasts: a line every frame would only fill the log file.
            _headBonesReported = true;
            _noHeadBonesWarning ??= "Warning (" + this + ") No headlookbones have been assigned!";
            Log.Warn(_noHeadBonesWarning);
        }
        if (climbing)
            Transform.LocalPosition += ClimbOffset;
    }

    protected override void UpdateGrounding() => Grounded = FPController?.Grounded ?? false;

    protected override bool GetIsMoving()
    {
        var throttle = Player?.MotorThrottle.Get() ?? Vector3.Zero;
        throttle.Y = 0f;
        return throttle.Length() > 0.01f;
    }

    protected override Vector3 GetLookPoint() => FPCamera is { } camera ? camera.LookPoint : base.GetLookPoint();

    /// <summary>Puts the camera at the head bone, eye offset applied, pushed forward and zoomed out when looking steeply down.</summary>
    protected virtual void UpdateCameraPosition()
    {
        if (FPCamera is not { } camera || HeadBone is not { } head)
            return;
        var view = camera.Transform;
        view.Position = head.Position;
        var t = LookDownAmount(Pitch);
        var local = view.LocalPosition;
        if (!IsCrouching)
            local.Z -= t * LookDownForwardOffset;
        local -= EyeOffset;
        view.LocalPosition = local;
        camera.ZoomOffset = -(t * LookDownZoomFactor);
        camera.RefreshZoom();
    }

    /// <summary>Keeps a melee swing from looking steeper down than <see cref="MeleePitchLimit"/>.</summary>
    protected virtual void UpdateCameraRotation()
    {
        if (Player is not { } hub || hub.CurrentWeaponType.Get() != MeleeWeaponType || !hub.Attack.Active)
            return;
        var rotation = hub.Rotation.Get();
        if (rotation.X > MeleePitchLimit)
            hub.Rotation.Set(new Vector2(MeleePitchLimit, rotation.Y));
    }

    /// <summary>Keeps the camera out of walls now that the body has moved, and takes the body along with it.</summary>
    protected virtual void UpdateCameraCollision()
    {
        if (FPCamera is not { } camera)
            return;
        camera.DoCameraCollision();
        if (camera.CollisionVector != Vector3.Zero)
            Transform.Position += camera.CollisionVector;
    }

    /// <summary>Makes the four material lists from the body's slots as they are now, then chooses one.</summary>
    protected virtual void InitMaterials()
    {
        if (InvisibleMaterial is not { } invisible)
        {
            Log.Warn("Warning () No invisible material has been set.");
            return;
        }
        var own = new List<Material>();
        GetBodyMaterials(own);
        m_ThirdPersonMaterials = new List<Material>(own.Count);
        m_FirstPersonMaterials = new List<Material>(own.Count);
        m_FirstPersonWithArmsMaterials = new List<Material>(own.Count);
        m_InvisiblePersonMaterials = new List<Material>(own.Count);
        foreach (var material in own)
        {
            var name = material.Name.ToLowerInvariant();
            var head = name.Contains("head", StringComparison.Ordinal);
            var arm = name.Contains("arm", StringComparison.Ordinal);
            m_ThirdPersonMaterials.Add(material);
            m_FirstPersonMaterials.Add(head || arm ? invisible : material);
            m_FirstPersonWithArmsMaterials.Add(head ? invisible : material);
            m_InvisiblePersonMaterials.Add(invisible);
        }
        RefreshMaterials();
    }

    /// <summary>Hands the current weapon's projectile spawn point to its shooter as the fire position.</summary>
    protected virtual void UpdateFirePosition()
    {
        var handler = CurrentWeaponHandler();
        if (handler is { CurrentWeapon: null })
            m_CurrentShooter = null;
        else if (handler?.CurrentWeapon is { } weapon
            && (m_CurrentShooter is null || m_CurrentShooter.IsDestroyed || !m_CurrentShooter.Enabled
                || !m_CurrentShooter.SceneObject.ActiveInHierarchy || m_CurrentShooter.Weapon != weapon))
        {
            m_CurrentShooter = weapon.GetComponentInChildren<WeaponShooter>(includeInactive: true);
        }
        if (m_CurrentShooter is { IsDestroyed: false, ProjectileSpawnPoint: { } spawn })
            m_CurrentShooter.FirePosition = spawn.Position;
    }

    /// <summary>The weapon handler, sought once (and again after a weapon change) rather than every frame.</summary>
    private WeaponHandler? CurrentWeaponHandler()
    {
        if (_weaponHandler is { IsDestroyed: false })
            return _weaponHandler;
        if (_weaponHandlerSought)
            return null;
        _weaponHandlerSought = true;
        return _weaponHandler = WeaponHandler as WeaponHandler;
    }

    /// <summary>The look's pitch now, positive looking down.</summary>
    private float Pitch => Player is { Rotation.HasProvider: true } hub ? hub.Rotation.Get().X : LookRotation.X;

    /// <summary>0 up to <see cref="LookDownStartPitch"/> degrees down, easing to 1 at 90.</summary>
    private static float LookDownAmount(float pitch)
    {
        var t = MathUtil.Clamp01((pitch - LookDownStartPitch) / (90f - LookDownStartPitch));
        return t * t * (3f - 2f * t);
    }
}

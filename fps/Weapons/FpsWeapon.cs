using Defuse.Fps.Core;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Weapons;

/// <summary>
/// One of the player's weapons: a child of the weapon camera's holder carrying its <see cref="Definition"/>, its model
/// and its first-person pose. <see cref="Wield"/> shows it and raises it into place over <see cref="WieldSeconds"/>;
/// <see cref="Unwield"/> lowers it and then deactivates its object, so only the weapon in hand (and its shooter and
/// reloader) answers the hub. The model hides in third person. Shots kick it back and reloads tilt it.
/// </summary>
public sealed class FpsWeapon : FpsComponent
{
    private WeaponDef _definition = WeaponTable.Pistol;
    private SceneObject? _model;
    private readonly List<Renderer> _renderers = [];
    private Vector3? _restPosition;
    private Vector3? _restEuler;
    private float _raised;
    private float _raiseTarget;
    private float _kick;
    private float _reloadTilt;
    private bool _reloading;
    private bool _thirdPersonByMessage;
    private bool _visible = true;
    private WeaponHandler? _handler;
    private Transform? _muzzleFound;

    /// <summary>The weapon's number for <c>SetWeapon</c>, from 1; 0 lets the handler number it by its place.</summary>
    public int Number { get; set; }

    public WeaponDef Definition
    {
        get => _definition;
        set
        {
            if (value is null)
            {
                Log.Warn($"{this}: a weapon needs a definition; keeping '{_definition.Name}'.");
                return;
            }
            _definition = value.Checked(ToString());
        }
    }

    /// <summary>The weapon's model; set, it becomes a child of this object, keeping its local pose.</summary>
    public SceneObject? Model
    {
        get => _model;
        set
        {
            _model = value;
            if (value is not null && value.Transform.Parent != Transform)
                value.Transform.SetParent(Transform, keepWorldPose: false);
            CollectRenderers();
        }
    }

    /// <summary>Where the bullets' muzzle flash shows; a descendant named "Muzzle" when unset, else this object.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>The local position in the holder when raised; the object's local position at wake when unset.</summary>
    public Vector3 FirstPersonPosition
    {
        get => _restPosition ?? Transform.LocalPosition;
        set => _restPosition = value;
    }

    /// <summary>The local rotation in the holder when raised, as Euler degrees; the object's at wake when unset.</summary>
    public Vector3 FirstPersonRotation
    {
        get => _restEuler ?? Transform.LocalEulerAngles;
        set => _restEuler = value;
    }

    /// <summary>How far below its place the weapon starts a raise, in the holder's axes.</summary>
    public Vector3 LoweredOffset { get; set; } = new(0f, -0.3f, 0.05f);

    /// <summary>Degrees the muzzle dips while lowered.</summary>
    public float LoweredPitch { get; set; } = -35f;

    /// <summary>Seconds a raise takes; a lowering takes as long.</summary>
    public float WieldSeconds { get; set; } = 0.25f;

    /// <summary>Metres the weapon slides back for each degree of recoil.</summary>
    public float KickPerRecoil { get; set; } = 0.012f;

    /// <summary>Metres a second the kick recovers.</summary>
    public float KickRecovery { get; set; } = 0.4f;

    /// <summary>Degrees the weapon rolls and dips while reloading.</summary>
    public float ReloadTiltDegrees { get; set; } = 25f;

    /// <summary>Raised or being raised: the handler's current weapon.</summary>
    public bool IsWielded => _raiseTarget > 0f && SceneObject.ActiveSelf;

    /// <summary>Fully raised: it may fire and reload.</summary>
    public bool IsReady => IsWielded && _raised >= 1f;

    /// <summary>Put away: its object is inactive.</summary>
    public bool IsHidden => !SceneObject.ActiveSelf;

    /// <summary>From 0 (lowered) to 1 (in place).</summary>
    public float Raised => _raised;

    /// <summary>Whether the model's renderers are on (first person) or off (third person).</summary>
    public bool ModelVisible => _visible;

    public WeaponHandler? Handler => _handler is { IsDestroyed: false } ? _handler : _handler = GetComponentInParent<WeaponHandler>();

    /// <summary>The muzzle, as found now.</summary>
    public Transform MuzzleTransform => Muzzle ?? (_muzzleFound ??= Transform.FindDeep("Muzzle")) ?? Transform;

    /// <summary>Shows the weapon and raises it into place.</summary>
    public void Wield()
    {
        _raiseTarget = 1f;
        if (!SceneObject.ActiveSelf)
        {
            _raised = 0f;
            SceneObject.SetActive(true);
        }
        if (WieldSeconds <= 0f)
            _raised = 1f;
        ApplyPose();
    }

    /// <summary>Lowers the weapon and deactivates it when down.</summary>
    public void Unwield()
    {
        _raiseTarget = 0f;
        _reloading = false;
        if (WieldSeconds <= 0f || _raised <= 0f)
            HideNow();
    }

    /// <summary>Puts the weapon away at once, without lowering it.</summary>
    public void HideNow()
    {
        _raiseTarget = 0f;
        _raised = 0f;
        _reloading = false;
        _reloadTilt = 0f;
        _kick = 0f;
        ApplyPose();
        SceneObject.SetActive(false);
    }

    /// <summary>Slides the weapon back for a shot with this much recoil.</summary>
    public void Kick(float recoil)
    {
        if (float.IsFinite(recoil) && recoil > 0f)
            _kick = MathF.Min(_kick + recoil * KickPerRecoil, 0.1f);
    }

    /// <summary>Tilts the weapon while a reload runs.</summary>
    public void SetReloading(bool reloading) => _reloading = reloading;

    protected override void Wake()
    {
        _restPosition ??= Transform.LocalPosition;
        _restEuler ??= Transform.LocalEulerAngles;
        if (_model is null && Transform.ChildCount > 0)
            _model = Transform.GetChild(0).SceneObject;
        CollectRenderers();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var step = WieldSeconds > 0f ? dt / WieldSeconds : 1f;
        _raised = MathUtil.MoveTowards(_raised, _raiseTarget, step);
        _kick = MathUtil.MoveTowards(_kick, 0f, KickRecovery * dt);
        _reloadTilt = MathUtil.MoveTowards(_reloadTilt, _reloading ? 1f : 0f, dt * 4f);
        UpdateVisibility();
        ApplyPose();
        if (_raiseTarget <= 0f && _raised <= 0f)
            SceneObject.SetActive(false);
    }

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.CameraToggle3rdPerson.Listen(this, OnMessage_CameraToggle3rdPerson);
    }

    internal void OnMessage_CameraToggle3rdPerson() => _thirdPersonByMessage = !_thirdPersonByMessage;

    private void UpdateVisibility()
    {
        var hub = Player;
        var firstPerson = hub is not null && hub.IsFirstPerson.HasProvider ? hub.IsFirstPerson.Get() : !_thirdPersonByMessage;
        if (firstPerson == _visible)
            return;
        _visible = firstPerson;
        foreach (var r in _renderers)
            r.Enabled = firstPerson;
    }

    private void ApplyPose()
    {
        _restPosition ??= Transform.LocalPosition;
        _restEuler ??= Transform.LocalEulerAngles;
        var down = 1f - MathUtil.SmoothStep(0f, 1f, _raised);
        Transform.LocalPosition = FirstPersonPosition + LoweredOffset * down + new Vector3(0f, 0f, _kick);
        var tilt = MathUtil.SmoothStep(0f, 1f, _reloadTilt) * ReloadTiltDegrees;
        var kickPitch = _kick * 60f;
        Transform.LocalRotation = MathUtil.FromEuler(FirstPersonRotation) * MathUtil.FromEuler(LoweredPitch * down - tilt * 0.5f + kickPitch, 0f, tilt);
    }

    private void CollectRenderers()
    {
        _renderers.Clear();
        _model?.CollectInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
            r.Enabled = _visible;
    }
}

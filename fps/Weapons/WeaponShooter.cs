using Defuse.Fps.Core;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Weapons;

/// <summary>
/// Fires the weapon it sits on (or below) while the hub's <c>Attack</c> activity runs: one shot at each start for a
/// semi-automatic weapon, shots at the fire rate for as long as it lasts for an automatic one. Each shot uses a round
/// of the clip and fires the definition's projectiles with its spread from <see cref="FirePosition"/> (from the aim's
/// origin when the barrel's path is blocked where the aim's is not) toward the point the aim looks at, flashes the
/// muzzle, plays the weapon's sound, kicks the model and the view. An empty clip clicks once a press and starts a
/// reload when <see cref="AutoReload"/> is set.
/// </summary>
public sealed class WeaponShooter : FpsComponent
{
    private FpsWeapon? _weapon;
    private AudioSource? _audio;
    private float _nextShotTime = float.NegativeInfinity;
    private bool _clickedThisPress;
    private Vector3 _firePosition;
    private int _firePositionFrame = -10;
    private View.FpsCamera? _camera;

    /// <summary>Where the aim comes from: the main camera's transform when unset, else the weapon's own.</summary>
    public Transform? AimTransform { get; set; }

    /// <summary>The object whose position the body animator hands to <see cref="FirePosition"/>, such as the barrel's tip.</summary>
    public Transform? ProjectileSpawnPoint { get; set; }

    /// <summary>
    /// Where the bullets start. A position set here holds for the frame it was set in and the next, so whoever
    /// places it sets it every frame; otherwise bullets start at the aim's origin.
    /// </summary>
    public Vector3 FirePosition
    {
        get => Time.FrameCount - _firePositionFrame <= 1 ? _firePosition : AimOrigin.Position;
        set
        {
            _firePosition = value;
            _firePositionFrame = Time.FrameCount;
        }
    }

    /// <summary>Builds each bullet; a bare bullet when unset.</summary>
    public Prefab? BulletTemplate { get; set; }

    public uint LayerMask { get; set; } = Physics.AllLayers;

    public IShotEffect? MuzzleFlash { get; set; } = FlashEffect.Muzzle;

    /// <summary>The click of a trigger pulled on an empty clip.</summary>
    public AudioClip? DryFireSound { get; set; }

    /// <summary>An empty clip starts a reload when fired.</summary>
    public bool AutoReload { get; set; } = true;

    /// <summary>
    /// Which way recoil turns the hub's pitch. The first-person camera's pitch grows looking down, so the
    /// default −1 kicks the view up; 1 is for a camera whose pitch grows upward.
    /// </summary>
    public float RecoilPitchSign { get; set; } = -1f;

    /// <summary>Shots fired since the shooter was made.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Times the trigger clicked on an empty clip.</summary>
    public int DryFires { get; private set; }

    public FpsWeapon? Weapon => _weapon is { IsDestroyed: false } ? _weapon : _weapon = GetComponentInParent<FpsWeapon>();

    private Transform AimOrigin => AimTransform ?? Camera.Main?.Transform ?? Weapon?.Transform ?? Transform;

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.Attack.OnStarted(this, OnStart_Attack);
    }

    internal void OnStart_Attack()
    {
        _clickedThisPress = false;
        TryFire(held: false);
    }

    protected override void Update()
    {
        if (Player is { Attack.Active: true } && Weapon is { Definition.Automatic: true })
            TryFire(held: true);
    }

    /// <summary>
    /// Fires if the weapon is ready and the fire rate allows; true when at least one shot left. A trigger
    /// <paramref name="held"/> since the last shot keeps the cadence of the fire rate; a new press waits a whole
    /// interval from the last shot.
    /// </summary>
    public bool TryFire(bool held = false)
    {
        var weapon = Weapon;
        if (weapon is null || !weapon.IsReady || !IsActiveAndEnabled)
            return false;
        var hub = Player;
        var handler = weapon.Handler;
        if (hub is { Reload.Active: true } || handler is { IsSwitching: true })
            return false;
        var now = Time.GameTime;
        var def = weapon.Definition;
        var interval = def.FireInterval;
        var fired = false;
        // A frame longer than the interval may owe a held trigger more than one shot; a few at most, so a stall
        // does not empty the clip.
        var most = held ? 3 : 1;
        for (var shots = 0; shots < most && now + ProjectileShooter.TimeSlack >= _nextShotTime; shots++)
        {
            if (handler is not null && handler.Inventory.GetClip(weapon.Number) <= 0)
            {
                DryFire(hub);
                break;
            }
            _nextShotTime = held && now - _nextShotTime < interval ? _nextShotTime + interval : now + interval;
            if (handler is not null)
                handler.Inventory.SetClip(weapon.Number, handler.Inventory.GetClip(weapon.Number) - 1);
            Shoot(weapon, def, hub);
            fired = true;
        }
        return fired;
    }

    /// <summary>
    /// The shot goes where the crosshair points. The barrel's tip sits below, beside and in front of the eye, so its
    /// path to the aimed point can be blocked where the eye's is not: the tip inside a wall or past an enemy at
    /// point-blank range, or a crate's edge or a window sill between the tip and a target the eye sees over it. Then
    /// the shot leaves from the eye.
    /// </summary>
    private Vector3 ClearOrigin(Vector3 eye, Vector3 muzzle, Vector3 aimPoint, RaycastHit? seen, Transform ignore)
    {
        var toMuzzle = muzzle - eye;
        var muzzleDistance = toMuzzle.Length();
        if (muzzleDistance < 1e-4f)
            return muzzle;
        var aimDistance = seen is { } s ? s.Distance : float.PositiveInfinity;
        if (aimDistance <= muzzleDistance + 0.25f)
            return eye;
        if (ShotMath.Raycast(eye, toMuzzle / muzzleDistance, muzzleDistance, LayerMask, ignore, out _))
            return eye;
        var toAim = aimPoint - muzzle;
        var pathLength = toAim.Length();
        if (pathLength < 1e-4f || !ShotMath.Raycast(muzzle, toAim / pathLength, pathLength, LayerMask, ignore, out var met))
            return muzzle;
        // Meeting what the eye sees, a little off the aimed point, is still the shot the player meant.
        if (seen is { } target && met.Collider == target.Collider)
            return muzzle;
        return met.Distance < pathLength - BlockTolerance ? eye : muzzle;
    }

    /// <summary>How far short of the aimed point something on the barrel's path must be to block it, in metres.</summary>
    private const float BlockTolerance = 0.05f;

    private void Shoot(FpsWeapon weapon, WeaponDef def, Hub.PlayerEventHub? hub)
    {
        ShotsFired++;
        var aim = AimOrigin;
        var ignore = (hub?.SceneObject ?? SceneObject).Transform;
        var from = FirePosition;
        var sees = ShotMath.Raycast(aim.Position, aim.Forward, def.Range, LayerMask, ignore, out var seen);
        var aimPoint = sees ? seen.Point : aim.Position + aim.Forward * def.Range;
        from = ClearOrigin(aim.Position, from, aimPoint, sees ? seen : null, ignore);
        var toAim = aimPoint - from;
        var direction = toAim.LengthSquared() > 1e-8f ? Vector3.Normalize(toAim) : aim.Forward;
        for (var i = 0; i < def.ProjectilesPerShot; i++)
        {
            var d = ShotMath.Spread(direction, def.Spread);
            Bullet.Spawn(BulletTemplate, from, MathUtil.LookRotation(d), ignore.SceneObject, def.Damage, def.Range, def.ImpactForce, LayerMask);
        }
        var muzzle = weapon.MuzzleTransform;
        MuzzleFlash?.Play(muzzle.Position, muzzle.Rotation, muzzle);
        PlaySound(def.Sound);
        weapon.Kick(def.Recoil);
        if (hub is not null && def.Recoil != 0f)
            KickView(hub, def.Recoil);
    }

    /// <summary>
    /// The pitch kick goes to the camera's own recoil, which settles back by itself, so a long burst does not
    /// walk the aim up to the ceiling; only the small sideways jitter turns the look itself. Without a camera
    /// that settles, the kick turns the published look rotation.
    /// </summary>
    private void KickView(Hub.PlayerEventHub hub, float recoil)
    {
        var camera = ViewCamera(hub);
        if (!hub.Rotation.HasProvider)
        {
            camera?.AddRecoil(recoil);
            return;
        }
        var look = hub.Rotation.Get();
        var jitter = Rng.Range(-0.3f, 0.3f) * recoil;
        if (camera is not null)
        {
            camera.AddRecoil(recoil);
            hub.Rotation.Set(new Vector2(look.X, look.Y + jitter));
        }
        else
        {
            hub.Rotation.Set(new Vector2(look.X + recoil * RecoilPitchSign, look.Y + jitter));
        }
    }

    private View.FpsCamera? ViewCamera(Hub.PlayerEventHub hub)
    {
        if (_camera is { IsDestroyed: false } && _camera.Player == hub)
            return _camera;
        _camera = hub.GetComponentInChildren<View.FpsCamera>(includeInactive: true);
        return _camera;
    }

    private void DryFire(Hub.PlayerEventHub? hub)
    {
        if (_clickedThisPress)
            return;
        _clickedThisPress = true;
        DryFires++;
        PlaySound(DryFireSound);
        if (AutoReload)
            hub?.Reload.TryStart();
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null)
            return;
        _audio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
        _audio.PlayOneShot(clip);
    }
}

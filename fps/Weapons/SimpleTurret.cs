using Defuse.Fps.Damage;

namespace Defuse.Fps.Weapons;

/// <summary>
/// Turns toward its <see cref="Target"/> every frame and asks its <see cref="ProjectileShooter"/> (on the same object,
/// added at start when missing) to fire while the target's position lies within <see cref="FireAngle"/> seen from
/// above. It aims at the centre of the bounds of the collider on the target's object (the target's position when it
/// has none). It does not look for targets itself: its owner sets and clears the target and enables and disables it;
/// a destroyed target reads as none.
/// </summary>
/// <remarks>
/// Two checks can be added to the fire rule, both off unless set: a <see cref="Range"/> and a clear
/// <see cref="RequireLineOfSight"/>. The turret adds no damage handler: a gun on a soldier is hurt through the
/// soldier, and a turret that can be shot down carries its own <see cref="DamageHandler"/>, set up by its builder.
/// A turret whose own damage handler is dead neither turns nor fires.
/// </remarks>
public sealed class SimpleTurret : Behaviour
{
    /// <summary>The tag of turrets that tilt to aim when <see cref="AimStyle"/> is <see cref="TurretAimStyle.FromTag"/>.</summary>
    public const string TiltingTag = "TurretGun";

    private Transform? _target;

    /// <summary>What it aims at; null when unset or when the target's object has been destroyed.</summary>
    public Transform? Target
    {
        get => _target is { } t && SceneObject.Exists(t.SceneObject) ? t : null;
        set => _target = value;
    }

    /// <summary>Degrees a second when tilting; the fraction a second of the remaining turn when turning only in yaw.</summary>
    public float AimSpeed { get; set; } = 90f;

    /// <summary>Fires only while the flat angle between its forward and the target is below this, in degrees.</summary>
    public float FireAngle { get; set; } = 10f;

    /// <summary>Fires only at aim points nearer than this, in metres; 0 or less (the default) for any distance.</summary>
    public float Range { get; set; }

    /// <summary>Fires only when nothing but the target stands between the muzzle and the aim point; off by default.</summary>
    public bool RequireLineOfSight { get; set; }

    public TurretAimStyle AimStyle { get; set; } = TurretAimStyle.FromTag;

    /// <summary>The layers that block its view.</summary>
    public uint SightMask { get; set; } = Physics.AllLayers;

    public ProjectileShooter? Shooter { get; private set; }

    /// <summary>The damage handler on the turret's own object, if its builder gave it one.</summary>
    public DamageHandler? Health { get; private set; }

    /// <summary>Whether the last frame found the target in its fire angle, range and view.</summary>
    public bool CanFire { get; private set; }

    protected override void Start()
    {
        Shooter = GetComponent<ProjectileShooter>() ?? SceneObject.AddComponent<ProjectileShooter>();
        Health = GetComponent<DamageHandler>();
    }

    protected override void Update()
    {
        CanFire = false;
        var target = Target;
        if (target is null || Health is { IsDead: true })
            return;
        var position = Transform.Position;
        var aimPoint = AimPoint(target);
        var aim = aimPoint - position;
        if (aim.LengthSquared() < 1e-10f)
            return;
        Turn(aim);

        var angle = ShotMath.FlatAngle(Transform.Forward, target.Position - position);
        if (MathF.Abs(angle) >= FireAngle)
            return;
        if (Range > 0f && aim.Length() > Range)
            return;
        if (RequireLineOfSight && !InSight(target, aimPoint))
            return;
        CanFire = true;
        Shooter?.TryFire();
    }

    private void Turn(Vector3 aim)
    {
        var dt = Time.DeltaTime;
        var tilts = AimStyle == TurretAimStyle.YawAndPitch || (AimStyle == TurretAimStyle.FromTag && CompareTag(TiltingTag));
        if (tilts)
        {
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(aim), dt * AimSpeed);
            return;
        }
        var flat = new Vector3(aim.X, 0f, aim.Z);
        if (flat.LengthSquared() < 1e-10f)
            return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(flat), MathUtil.Clamp01(dt * AimSpeed));
    }

    private static Vector3 AimPoint(Transform target)
    {
        var collider = target.SceneObject.GetComponent<Collider>();
        if (collider is null || !collider.IsInWorld)
            return target.Position;
        var (min, max) = collider.Bounds;
        return (min + max) / 2f;
    }

    private bool InSight(Transform target, Vector3 aimPoint)
    {
        var from = (Shooter?.Muzzle ?? Transform).Position;
        var toAim = aimPoint - from;
        var distance = toAim.Length();
        if (distance < 1e-4f)
            return true;
        if (!ShotMath.Raycast(from, toAim / distance, distance + 0.05f, SightMask, Transform.Root, out var hit))
            return true;
        var seen = hit.Collider.Transform;
        return seen.IsChildOf(target) || target.IsChildOf(seen) || (hit.Rigidbody is { } body && target.IsChildOf(body.Transform));
    }
}

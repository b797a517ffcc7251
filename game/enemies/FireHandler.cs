using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// An enemy's instant-ray gun: each shot casts a ray from <see cref="firePoint"/> along its forward and applies
/// <see cref="damage"/> (times the difficulty's) to the damage handler of the first thing it hits, naming the gun's
/// soldier as the source. Shots are paced by <see cref="fireRate"/>; the magazine count goes down but an empty magazine
/// still fires (only the <see cref="Reload"/> routine refills it). Once the level's outcome is decided (the
/// <see cref="Ceasefire"/>) it does not fire. Whoever pulls the trigger chooses when and how wide: its
/// <see cref="AILookUpdated"/> waits for a clear line and the aim delay.
/// </summary>
public sealed class FireHandler : Behaviour
{
    /// <summary>Shots a second used while <see cref="fireRate"/> is not a positive number.</summary>
    public const float FallbackFireRate = 1f;

    private static readonly List<RaycastHit> Hits = [];

    /// <summary>The gun that started last.</summary>
    public static FireHandler? Static => SceneServices.Current?.Find<FireHandler>();

    public float damage = 10f;

    public float range = 10f;

    /// <summary>Shots a second.</summary>
    public float fireRate = 1f;

    /// <summary>The muzzle: shots start at its position and run along its forward.</summary>
    public SceneObject? firePoint;

    /// <summary>Element 1 is the reload sound.</summary>
    public AudioClip?[] clips = [];

    /// <summary>The largest angle in degrees between a shot and the muzzle's forward; 0 shoots dead straight.</summary>
    public float spread;

    public float reloadWait = 2f;

    public int totalMagzineBullets = 20;

    private AudioSource? _audio;
    private Animator? anim;
    private float nextFireTime;
    private int MagzineBullets = 20;
    private bool isHaveBullets;
    private bool isReadyToReload;
    private bool _warnedRate;

    public int Rounds => MagzineBullets;

    public bool HasBullets => isHaveBullets;

    public bool ReadyToReload => isReadyToReload;

    /// <summary>Shots fired since the gun started, hits or not.</summary>
    public int ShotsFired { get; private set; }

    protected override void Start()
    {
        SceneServices.Of(this).Put(this);
        _audio = GetComponent<AudioSource>();
        anim = GetComponent<Animator>();
        isHaveBullets = true;
        isReadyToReload = false;
        MagzineBullets = totalMagzineBullets;
    }

    /// <summary>Fires within the gun's own <see cref="spread"/>, if the pace allows.</summary>
    public void Shoot() => Shoot(spread);

    /// <summary>Fires within <paramref name="spreadDegrees"/> of the muzzle's forward, if the pace allows.</summary>
    public void Shoot(float spreadDegrees)
    {
        if (Ceasefire.Holds)
            return;
        var now = Time.GameTime;
        if (now < nextFireTime)
            return;
        nextFireTime = now + 1f / Rate();
        if (MagzineBullets >= 1)
            MagzineBullets--;
        ShotsFired++;

        var muzzle = (firePoint ?? SceneObject).Transform;
        var direction = Aim(muzzle.Forward, spreadDegrees);
        if (direction == Vector3.Zero || !(range > 0f))
            return;
        if (!FirstHit(muzzle.Position, direction, out var hit))
            return;
        // The handler must sit on the object that owns the hit collider, not above or below it.
        hit.SceneObject.GetComponent<DamageHandler>()?.Damage(
            new DamageInfo(damage * DifficultyScale.Current.Damage, EnemyParts.Owner(Transform), hit.Point, direction));
    }

    /// <summary>Refills the magazine after the reload sound and animation.</summary>
    public IEnumerator Reload()
    {
        yield return Wait.Seconds(0.5f);
        if (_audio is not null && clips.Length > 1 && clips[1] is { } clip)
        {
            _audio.Clip = clip;
            _audio.Play();
        }
        anim?.Play(SoldierStates.Reload);
        yield return Wait.Seconds(reloadWait);
        MagzineBullets = totalMagzineBullets;
        anim?.Play(SoldierStates.Fire);
        if (GetComponent<AILookUpdated>() is { } look)
            look.Enabled = true;
        isHaveBullets = true;
        isReadyToReload = false;
    }

    private float Rate()
    {
        if (float.IsFinite(fireRate) && fireRate > 0f)
            return fireRate;
        if (!_warnedRate)
        {
            _warnedRate = true;
            Log.Warn($"{SceneObject.Name}: fire rate {fireRate} is not a positive number; firing {FallbackFireRate} a second");
        }
        return FallbackFireRate;
    }

    private static Vector3 Aim(Vector3 forward, float spread)
    {
        if (!float.IsFinite(forward.X + forward.Y + forward.Z) || forward.LengthSquared() < 1e-10f)
            return Vector3.Zero;
        forward = Vector3.Normalize(forward);
        if (!(spread > 0f))
            return forward;
        var side = Vector3.Normalize(Vector3.Cross(forward, MathF.Abs(forward.Y) < 0.99f ? MathUtil.WorldUp : Vector3.UnitX));
        var up = Vector3.Cross(side, forward);
        var offset = Rng.InsideUnitCircle * MathF.Tan(MathF.Min(spread, 80f) * MathUtil.Deg2Rad);
        return Vector3.Normalize(forward + side * offset.X + up * offset.Y);
    }

    /// <summary>The first hit along the shot that is not part of the gun's own soldier.</summary>
    private bool FirstHit(Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        var own = EnemyParts.Owner(Transform);
        Physics.RaycastAll(origin, direction, Hits, range);
        for (var i = 0; i < Hits.Count; i++)
        {
            if (Hits[i].Collider.Transform.IsChildOf(own))
                continue;
            hit = Hits[i];
            Hits.Clear();
            return true;
        }
        Hits.Clear();
        hit = default;
        return false;
    }
}

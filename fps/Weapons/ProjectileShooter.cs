namespace Defuse.Fps.Weapons;

/// <summary>
/// Fires <see cref="Bullet"/>s from a muzzle along its forward, no more often than <see cref="FireInterval"/>: the
/// shooter of turrets and enemies. It owns its projectiles' damage, range and spread, its muzzle flash and its sound.
/// It holds its fire while the <see cref="Ceasefire"/> holds.
/// </summary>
public sealed class ProjectileShooter : Behaviour
{
    private float _nextShotTime = float.NegativeInfinity;
    private AudioSource? _audio;

    /// <summary>Where bullets start and which way they fly; the shooter's own transform when unset.</summary>
    public Transform? Muzzle { get; set; }

    /// <summary>Builds each bullet; a bare bullet when unset.</summary>
    public Prefab? BulletTemplate { get; set; }

    /// <summary>The tag given to each bullet, such as a turret's bullet tag; the template's own when unset.</summary>
    public string? BulletTag { get; set; }

    public float Damage { get; set; } = 10f;

    public float Range { get; set; } = 100f;

    public float Force { get; set; } = 1f;

    /// <summary>The largest angle in degrees between a projectile and the muzzle's forward.</summary>
    public float Spread { get; set; } = 1f;

    public int ProjectileCount { get; set; } = 1;

    /// <summary>The shortest time between two shots, in seconds.</summary>
    public float FireInterval { get; set; } = 0.5f;

    public uint LayerMask { get; set; } = Physics.AllLayers;

    /// <summary>The bullets' rays pass through this hierarchy; the root of the shooter's own object when unset.</summary>
    public Transform? IgnoreRoot { get; set; }

    public IShotEffect? MuzzleFlash { get; set; } = FlashEffect.Muzzle;

    public AudioClip? FireSound { get; set; }

    public int ShotsFired { get; private set; }

    /// <summary>Whether the interval since the last shot has passed.</summary>
    public bool Ready => Time.GameTime + TimeSlack >= _nextShotTime;

    /// <summary>Fires if the interval since the last shot has passed and the fight goes on; true if it fired.</summary>
    public bool TryFire()
    {
        if (!IsActiveAndEnabled || !Ready || Ceasefire.Holds)
            return false;
        Fire();
        return true;
    }

    /// <summary>Fires now, whatever the interval, and starts the interval again; nothing while the fight is over.</summary>
    public void Fire()
    {
        if (Ceasefire.Holds)
            return;
        var muzzle = Muzzle ?? Transform;
        var interval = float.IsFinite(FireInterval) && FireInterval > 0f ? FireInterval : 0f;
        _nextShotTime = Time.GameTime + interval;
        ShotsFired++;
        var source = (IgnoreRoot ?? Transform.Root).SceneObject;
        var count = Math.Max(1, ProjectileCount);
        for (var i = 0; i < count; i++)
        {
            var direction = ShotMath.Spread(muzzle.Forward, MathF.Max(0f, Spread));
            Bullet.Spawn(BulletTemplate, muzzle.Position, MathUtil.LookRotation(direction), source, Damage, Range, Force, LayerMask, BulletTag);
        }
        MuzzleFlash?.Play(muzzle.Position, muzzle.Rotation, muzzle);
        if (FireSound is not null)
        {
            _audio ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
            _audio.PlayOneShot(FireSound);
        }
    }

    /// <summary>Game time adds up in steps of a frame, so a shot due "now" may read a hair later; this forgives that.</summary>
    internal const float TimeSlack = 1e-4f;
}

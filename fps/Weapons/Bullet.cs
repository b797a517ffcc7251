using Defuse.Fps.Core;
using Defuse.Fps.Damage;

namespace Defuse.Fps.Weapons;

/// <summary>
/// A projectile that casts one ray when it is launched. A miss removes the bullet (at its next update). A hit attaches the bullet to the
/// hit collider's object, asks <see cref="HitHook"/>, and then (unless the hook says no) does the usual impact: the
/// bullet moves to the point, turns its forward along the surface normal and shows a dark mark for
/// <see cref="MarkLifetime"/> seconds, the impact effect and sound play, a rigid body is pushed, and the damage goes
/// to the <see cref="DamageHandler"/> on the hit collider's object or its nearest ancestor that has one (never the
/// player's while the <see cref="Ceasefire"/> holds).
/// </summary>
/// <remarks>
/// <see cref="Spawn"/> launches at once; a bullet placed by a template without being launched launches at its start.
/// A spawned bullet comes from the running game's <see cref="ShotPool"/> and goes back there (with its mark, which
/// it keeps for the next shot) instead of being destroyed; a bullet that only a template placed is destroyed.
/// </remarks>
public sealed class Bullet : Behaviour
{
    private static readonly Prefab BareTemplate = new("Bullet", static () => new SceneObject("Bullet"));

    private static Material? _markMaterial;

    private PooledObject? _pooled;
    private string? _templateTag;
    private SceneObject? _mark;

    /// <summary>
    /// Where the ray starts for this bullet: each listener takes the start the ones before it gave (first the bullet's
    /// position) and gives it back, moved or not.
    /// </summary>
    public static Listeners<Func<Bullet, Vector3, Vector3>> RayOriginHook => FrameworkHooks.Current.RayOrigin;

    /// <summary>
    /// Asked at a hit after the bullet attached itself to the hit object; the usual impact follows unless a listener
    /// answers false. Every listener is asked.
    /// </summary>
    public static Listeners<Func<BulletHit, bool>> HitHook => FrameworkHooks.Current.Hit;

    /// <summary>
    /// Raised when a bullet's damage was taken by a damage handler (its health went down), with that handler: the
    /// shooter's hit mark listens here. Blocked hits, the dead and the invulnerable raise nothing.
    /// </summary>
    public static Listeners<Action<Bullet, DamageHandler>> DamageDealt => FrameworkHooks.Current.DamageDealt;

    public float Damage { get; set; } = 10f;

    public float Range { get; set; } = 100f;

    /// <summary>The impulse given to a rigid body that is hit, in newton seconds.</summary>
    public float Force { get; set; }

    /// <summary>The layers the ray can hit; the engine's ray-ignoring layer is never hit.</summary>
    public uint LayerMask { get; set; } = Physics.AllLayers;

    /// <summary>Who fired: the ray passes through this object's hierarchy, and damage names it as its source.</summary>
    public SceneObject? Source { get; set; }

    /// <summary>Seconds the impact mark stays.</summary>
    public float MarkLifetime { get; set; } = 8f;

    /// <summary>Edge length of the square impact mark, in metres; 0 shows none.</summary>
    public float MarkSize { get; set; } = 0.06f;

    public IShotEffect? ImpactEffect { get; set; } = FlashEffect.Impact;

    public AudioClip? ImpactSound { get; set; }

    public bool Launched { get; private set; }

    /// <summary>What the ray met, once launched; null after a miss.</summary>
    public BulletHit? Hit { get; private set; }

    /// <summary>
    /// Makes a bullet (from <paramref name="template"/>, or a bare one) at a pose, sets it up and launches it. The
    /// template's own settings stay except those given here.
    /// </summary>
    public static Bullet Spawn(Prefab? template, Vector3 position, Quaternion rotation, SceneObject? source, float damage, float range,
        float force, uint layerMask = Physics.AllLayers, string? tag = null)
    {
        var pooled = ShotPool.Current.Spawn(template ?? BareTemplate, position, rotation);
        var o = pooled.SceneObject;
        o.Layer = Physics.IgnoreRaysLayer;
        var bullet = o.GetComponent<Bullet>();
        if (bullet is null)
        {
            if (template is not null)
                Log.Warn($"bullet template '{template}' has no Bullet; adding one.");
            bullet = o.AddComponent<Bullet>();
        }
        if (bullet._pooled is null)
        {
            bullet._pooled = pooled;
            bullet._templateTag = o.Tag;
        }
        // A bullet out of the pool is a new shot: the tag is the template's unless this shot names one.
        o.Tag = tag ?? bullet._templateTag ?? SceneObject.Untagged;
        bullet.Launched = false;
        bullet.Hit = null;
        if (bullet._mark is { IsDestroyed: false } mark)
            mark.SetActive(false);
        bullet.Source = source;
        bullet.Damage = damage;
        bullet.Range = range;
        bullet.Force = force;
        bullet.LayerMask = layerMask;
        bullet.Launch();
        return bullet;
    }

    protected override void Start()
    {
        if (!Launched)
            Launch();
    }

    /// <summary>Casts the ray and handles what it meets; a bullet launches only once.</summary>
    public void Launch()
    {
        if (Launched || IsDestroyed)
            return;
        Launched = true;
        var hooks = FrameworkHooks.Running;
        var origin = hooks is null
            ? Transform.Position
            : hooks.RayOrigin.Fold(this, Transform.Position, static (listener, bullet, at) => listener(bullet, at));
        var direction = MathUtil.NormalizeSafe(Transform.Forward);
        var range = float.IsFinite(Range) && Range > 0f ? Range : 0f;
        if (direction == Vector3.Zero || range <= 0f ||
            !ShotMath.Raycast(origin, direction, range, LayerMask, Source?.Transform, out var hit))
        {
            // Spawn's caller may still read the miss this frame, so the bullet goes back at its next update.
            if (_pooled is not null)
                _pooled.ReturnAfter(0f);
            else
                SceneObject.Destroy(SceneObject);
            return;
        }
        Transform.SetParent(hit.Collider.Transform, keepWorldPose: true);
        var info = new BulletHit(this, hit, origin, direction);
        Hit = info;
        if (hooks is null || hooks.Hit.All(info, static (listener, hit) => listener(hit)))
            Impact(hit, direction);
        var lifetime = MathF.Max(0.01f, float.IsFinite(MarkLifetime) ? MarkLifetime : 0.01f);
        if (_pooled is not null)
            _pooled.ReturnAfter(lifetime);
        else
            SceneObject.Destroy(SceneObject, lifetime);
    }

    private void Impact(RaycastHit hit, Vector3 direction)
    {
        var normal = hit.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(hit.Normal) : -direction;
        Transform.Position = hit.Point;
        Transform.Rotation = MathUtil.LookRotation(normal, MathF.Abs(normal.Y) < 0.99f ? MathUtil.WorldUp : Vector3.UnitZ);
        if (MarkSize > 0f)
            AddMark(normal);
        ImpactEffect?.Play(hit.Point, Transform.Rotation, null);
        OneShotSound.Play(ImpactSound, hit.Point);

        if (Force > 0f && hit.Rigidbody is { IsKinematic: false } body)
        {
            var impulse = direction * Force;
            body.AddForce(impulse, ForceMode.Impulse);
            // Off-centre hits also spin the body: the angular impulse spread over one physics step as a torque.
            body.AddTorque(Vector3.Cross(hit.Point - body.WorldCenterOfMass, impulse) / Time.FixedDeltaTime);
        }

        var handler = hit.Collider.GetComponentInParent<DamageHandler>();
        // A shot fired before the fight ended must not turn its outcome once it is decided.
        if (handler is null || (handler is PlayerDamageHandler && Ceasefire.Holds))
            return;
        var health = handler.CurrentHealth;
        var wasDead = handler.IsDead;
        handler.Damage(new DamageInfo(Damage, Source?.Transform, hit.Point, direction));
        if (!wasDead && (handler.CurrentHealth < health || handler.IsDead))
            FrameworkHooks.Running?.DamageDealt.Raise((bullet: this, handler), static (listener, dealt) => listener(dealt.bullet, dealt.handler));
    }

    private void AddMark(Vector3 normal)
    {
        var mark = _mark;
        if (mark is null || mark.IsDestroyed || mark.Transform.Parent != Transform)
        {
            mark = new SceneObject("ImpactMark", Transform) { Layer = Physics.IgnoreRaysLayer };
            mark.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = _markMaterial ??= new Material("ImpactMark", new Color(0.06f, 0.06f, 0.06f)) });
            _mark = mark;
        }
        else
        {
            mark.SetActive(true);
        }
        var parentScale = Transform.LossyScale;
        // The quad faces +z; the bullet's forward is -z along the normal, so the mark turns round, and sits a hair
        // off the surface so it does not flicker into it.
        mark.Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, MathF.PI);
        mark.Transform.Position = Transform.Position + normal * 0.004f;
        mark.Transform.LocalScale = new Vector3(
            MarkSize / Safe(parentScale.X), MarkSize / Safe(parentScale.Y), MarkSize / Safe(parentScale.Z));
    }

    private static float Safe(float scale) => MathF.Abs(scale) > 1e-6f ? scale : 1f;
}

namespace Defuse.Fps.Weapons;

/// <summary>
/// Marks an object of a <see cref="ShotPool"/> and sends it back there when its time is up (game time, so a pause
/// holds it) or, when asked, once its particle systems have played out.
/// </summary>
public sealed class PooledObject : Behaviour
{
    private ShotPool? _pool;
    private ParticleSystem[] _systems = [];
    private float _returnAt = float.PositiveInfinity;
    private bool _whenParticlesDone;

    /// <summary>The template the object was made from: the list it goes back to.</summary>
    public Prefab? Template { get; private set; }

    /// <summary>Sitting on its pool's list, inactive.</summary>
    public bool IsFree { get; internal set; }

    /// <summary>The root's own scale as the template made it; the object gets it back on return.</summary>
    internal Vector3 BaseScale { get; private set; } = Vector3.One;

    /// <summary>
    /// Game seconds it stays out after each spawn before it goes back by itself (a fallen body lying a while);
    /// 0 or less: its owner says when. Made outside a pool, the object is destroyed after as long.
    /// </summary>
    public float Lifetime { get; set; }

    /// <summary>Goes back after <paramref name="seconds"/> of game time; 0 or less at its next update.</summary>
    public void ReturnAfter(float seconds) => _returnAt = Time.GameTime + (float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f);

    /// <summary>Goes back once no particle system on it or below it plays or shows particles, or after <paramref name="atMost"/> seconds.</summary>
    public void ReturnWhenParticlesDone(float atMost)
    {
        ReturnAfter(atMost);
        _whenParticlesDone = true;
    }

    /// <summary>Back to the pool now (destroyed when there is none or its list is full).</summary>
    public void Return()
    {
        if (_pool is not null)
            _pool.Return(this);
        else
            SceneObject.Destroy(SceneObject);
    }

    protected override void Wake() => Restart();

    protected override void Update()
    {
        if (Time.GameTime >= _returnAt || (_whenParticlesDone && !AnyParticlesAlive()))
            Return();
    }

    internal void Adopt(ShotPool pool, Prefab template)
    {
        _pool = pool;
        Template = template;
        BaseScale = Transform.LocalScale;
        // A pooled effect must outlive its playing: the pool, not the system, decides when it goes.
        _systems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        foreach (var ps in _systems)
            ps.DestroyWhenDone = false;
    }

    /// <summary>Out of the pool again: nothing scheduled yet, and what played on wake plays from the start.</summary>
    internal void Revive()
    {
        IsFree = false;
        foreach (var ps in _systems)
        {
            if (ps.IsDestroyed)
                continue;
            ps.Stop(clear: true);
            if (ps.PlayOnWake)
                ps.Play();
        }
    }

    /// <summary>Nothing scheduled: the owner says when it goes.</summary>
    internal void Hold()
    {
        _returnAt = float.PositiveInfinity;
        _whenParticlesDone = false;
    }

    /// <summary>Out for a new spawn: back after its <see cref="Lifetime"/> when it has one, else when its owner says.</summary>
    internal void Restart()
    {
        Hold();
        if (Lifetime > 0f)
            ReturnAfter(Lifetime);
    }

    private bool AnyParticlesAlive()
    {
        foreach (var ps in _systems)
            if (!ps.IsDestroyed && ps.IsAlive)
                return true;
        return false;
    }
}

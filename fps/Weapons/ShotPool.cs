namespace Defuse.Fps.Weapons;

/// <summary>
/// One running game's free lists of the short-lived objects a fight makes on every shot (bullets with their marks,
/// blood, impact puffs, muzzle flashes, one-shot sounds), one list per template. An object that has done its work
/// comes back here inactive and at the root instead of being destroyed, so a long fight makes no garbage.
/// </summary>
/// <remarks>
/// A free object lives in the active scene like any other, so a scene load destroys it; such an object is skipped
/// when taken. Each list holds at most <see cref="Cap"/> objects: one returned to a full list is destroyed.
/// </remarks>
public sealed class ShotPool : IRuntimeService<ShotPool>
{
    public const int DefaultCap = 256;

    private readonly Dictionary<Prefab, Stack<SceneObject>> _free = [];
    private readonly List<SceneObject> _kept = [];

    private ShotPool()
    {
    }

    /// <summary>The most free objects kept for one template.</summary>
    public int Cap { get; set; } = DefaultCap;

    /// <summary>The pool of the running game.</summary>
    public static ShotPool Current =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Service<ShotPool>();

    public static ShotPool Create(Runtime runtime) => new();

    /// <summary>Free objects of this template, the destroyed ones among them included until they are skipped.</summary>
    public int FreeCount(Prefab template) => _free.TryGetValue(template, out var free) ? free.Count : 0;

    /// <summary>
    /// A live object of <paramref name="template"/> at a pose (world space, under <paramref name="parent"/> when
    /// given), active: a free one when there is one, else a new instance. It stays out until it is returned, or for
    /// its <see cref="PooledObject.Lifetime"/> when the template gave it one; what it was last given (tag,
    /// components' settings) it keeps, except that its particle systems play afresh.
    /// </summary>
    public PooledObject Spawn(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        PooledObject? pooled = null;
        if (_free.TryGetValue(template, out var free))
        {
            while (pooled is null && free.Count > 0)
            {
                var o = free.Pop();
                if (o.IsDestroyed || o.GetComponent<PooledObject>() is not { } p)
                    continue;
                if (parent is not null)
                    o.Transform.SetParent(parent, keepWorldPose: false);
                o.Transform.SetPositionAndRotation(position, rotation);
                o.SetActive(true);
                p.Revive();
                pooled = p;
            }
        }
        if (pooled is null)
        {
            var o = SceneObject.Instantiate(template, position, rotation, parent);
            pooled = o.GetComponent<PooledObject>() ?? o.AddComponent(new PooledObject());
            pooled.Adopt(this, template);
        }
        pooled.Restart();
        return pooled;
    }

    /// <summary>
    /// Builds free objects of <paramref name="template"/> until <paramref name="count"/> wait on its list (at most
    /// <see cref="Cap"/>), so the first ones a fight takes are not built in the middle of it. Warmed while a scene
    /// is built, they belong to that scene and wake when first taken; their rigs find their joints at once.
    /// </summary>
    public void Warm(Prefab template, int count)
    {
        // Those of a scene that has gone are let go first: warmed with every level, they would pile up below the
        // live ones, never taken and never freed.
        var made = DropDestroyed(template);
        // Counted up, not re-checked: a full list destroys what it is given, and that must not loop.
        for (; made < Math.Min(count, Cap); made++)
        {
            var o = SceneObject.Instantiate(template);
            var pooled = o.GetComponent<PooledObject>() ?? o.AddComponent(new PooledObject());
            pooled.Adopt(this, template);
            // What a rig would look up on its first pose it looks up now.
            foreach (var animator in o.GetComponentsInChildren<Animator>(includeInactive: true))
                animator.BindNow();
            Return(pooled);
        }
    }

    /// <summary>Takes destroyed objects off the template's list, keeping the order of the rest; the live ones left.</summary>
    private int DropDestroyed(Prefab template)
    {
        if (!_free.TryGetValue(template, out var free))
            return 0;
        _kept.Clear();
        while (free.Count > 0)
        {
            var o = free.Pop();
            if (!o.IsDestroyed)
                _kept.Add(o);
        }
        for (var i = _kept.Count - 1; i >= 0; i--)
            free.Push(_kept[i]);
        _kept.Clear();
        return free.Count;
    }

    /// <summary>Puts an object back on its template's list (or destroys it when the list is full); a destroyed one is let go.</summary>
    public void Return(PooledObject pooled)
    {
        if (pooled.IsDestroyed || pooled.IsFree || pooled.Template is not { } template)
            return;
        var o = pooled.SceneObject;
        if (o.IsDestroyed)
            return;
        pooled.Hold();
        if (!_free.TryGetValue(template, out var free))
        {
            free = new Stack<SceneObject>();
            _free.Add(template, free);
        }
        if (free.Count >= Cap)
        {
            SceneObject.Destroy(o);
            return;
        }
        pooled.IsFree = true;
        o.SetActive(false);
        o.Transform.SetParent(null, keepWorldPose: false);
        o.Transform.LocalScale = pooled.BaseScale;
        free.Push(o);
    }
}

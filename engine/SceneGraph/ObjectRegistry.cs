namespace Defuse.Engine.SceneGraph;

/// <summary>Every live scene object of the runtime, the active scene and the set of objects kept across loads.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _all = [];
    // Every live object under its tag, each list in creation order, so a tag lookup reads one short list.
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    // Lookups already reported for missing a component that an inactive object holds: each is said once.
    private readonly HashSet<(string Where, Type Type)> _hiddenLookups = [];
    private long _nextSerial;
    private bool _hasDead;

    public Scene Kept { get; } = new("KeptAcrossLoads", -1);

    /// <summary>The scene new objects join: the one being built, else the active one.</summary>
    public Scene Target { get; set; } = new("Untitled", -1);

    public Scene Active { get; set; } = new("Untitled", -1);

    public List<SceneObject>? Collecting { get; set; }

    public int Count => _all.Count;

    public void Register(SceneObject o)
    {
        o.Serial = _nextSerial++;
        _all.Add(o);
        Tagged(o.Tag).Add(o);
        o.Scene = Target;
        Target.Roots.Add(o);
        Collecting?.Add(o);
    }

    /// <summary>Keeps a root's membership of a scene right when it is parented or unparented.</summary>
    public void AdoptInto(SceneObject o, Scene scene) => SetScene(o, scene);

    public void RootChanged(SceneObject o)
    {
        if (o.Scene is null)
            return;
        var isRoot = o.Transform.Parent is null;
        var listed = o.Scene.Roots.Contains(o);
        if (isRoot && !listed)
            o.Scene.Roots.Add(o);
        else if (!isRoot && listed)
            o.Scene.Roots.Remove(o);
    }

    public void MoveToKept(SceneObject root) => SetScene(root, Kept);

    public void Unregister(SceneObject o)
    {
        o.Scene?.Roots.Remove(o);
        o.Scene = null;
        _hasDead = true;
    }

    /// <summary>Drops destroyed objects from the lookup lists; called once a frame after destroys.</summary>
    public void Compact()
    {
        if (!_hasDead)
            return;
        _all.RemoveAll(IsDead);
        foreach (var list in _byTag.Values)
            list.RemoveAll(IsDead);
        _hasDead = false;
    }

    /// <summary>Moves a live object from its old tag's list into its new one, at its place in creation order.</summary>
    public void TagChanged(SceneObject o, string oldTag)
    {
        if (o.IsDestroyed)
            return;
        if (_byTag.TryGetValue(oldTag, out var old))
        {
            var at = IndexOf(old, o.Serial);
            if (at >= 0)
                old.RemoveAt(at);
        }
        var list = Tagged(o.Tag);
        var slot = IndexOf(list, o.Serial);
        if (slot < 0)
            list.Insert(~slot, o);
    }

    /// <summary>The first live object active in the hierarchy with this tag, the earliest made first.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return null;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                return o;
        return null;
    }

    /// <summary>Adds every live object active in the hierarchy with this tag to <paramref name="results"/>, in creation order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list))
            return;
        foreach (var o in list)
            if (!o.IsDestroyed && o.ActiveInHierarchy)
                results.Add(o);
    }

    /// <summary>The first live object, active in the hierarchy unless <paramref name="includeInactive"/>, that matches.</summary>
    public SceneObject? Find(Func<SceneObject, bool> match, bool includeInactive = false)
    {
        foreach (var o in _all)
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy) && match(o))
                return o;
        return null;
    }

    /// <summary>Whether a lookup that missed a component on an inactive object has been reported for this place and type.</summary>
    public bool HiddenLookupWarned(string where, Type type) => _hiddenLookups.Contains((where, type));

    public void MarkHiddenLookupWarned(string where, Type type) => _hiddenLookups.Add((where, type));

    /// <summary>The first live object active in the hierarchy with this name, the earliest made first.</summary>
    public SceneObject? FindNamed(string name)
    {
        foreach (var o in _all)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
                return o;
        return null;
    }

    public SceneObject[] FindAll(Func<SceneObject, bool> match)
    {
        var found = new List<SceneObject>();
        foreach (var o in _all)
            if (!o.IsDestroyed && o.ActiveInHierarchy && match(o))
                found.Add(o);
        return [.. found];
    }

    /// <summary>All live objects, active or not, in creation order.</summary>
    public IEnumerable<SceneObject> All()
    {
        foreach (var o in _all)
            if (!o.IsDestroyed)
                yield return o;
    }

    private static readonly Predicate<SceneObject> IsDead = static o => o.IsDestroyed;

    private List<SceneObject> Tagged(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag.Add(tag, list);
        }
        return list;
    }

    /// <summary>Where the object of this serial sits in a list in creation order; the complement of where it would go when absent.</summary>
    private static int IndexOf(List<SceneObject> list, long serial)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var at = list[mid].Serial;
            if (at == serial)
                return mid;
            if (at < serial)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return ~lo;
    }

    private static void SetScene(SceneObject o, Scene scene)
    {
        if (o.Scene != scene)
        {
            o.Scene?.Roots.Remove(o);
            o.Scene = scene;
            if (o.Transform.Parent is null)
                scene.Roots.Add(o);
        }
        else if (o.Transform.Parent is not null)
        {
            scene.Roots.Remove(o);
        }
        foreach (var child in o.Transform.Children)
            SetScene(child.SceneObject, scene);
    }
}

namespace Defuse.Engine.SceneGraph;

/// <summary>Every live scene object of the runtime, the active scene and the set of objects kept across loads.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _all = [];
    private bool _hasDead;

    public Scene Kept { get; } = new("KeptAcrossLoads", -1);

    /// <summary>The scene new objects join: the one being built, else the active one.</summary>
    public Scene Target { get; set; } = new("Untitled", -1);

    public Scene Active { get; set; } = new("Untitled", -1);

    public List<SceneObject>? Collecting { get; set; }

    public int Count => _all.Count;

    public void Register(SceneObject o)
    {
        _all.Add(o);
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

    /// <summary>Drops destroyed objects from the lookup list; called once a frame after destroys.</summary>
    public void Compact()
    {
        if (!_hasDead)
            return;
        _all.RemoveAll(o => o.IsDestroyed);
        _hasDead = false;
    }

    public SceneObject? Find(Func<SceneObject, bool> match)
    {
        foreach (var o in _all)
            if (!o.IsDestroyed && o.ActiveInHierarchy && match(o))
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

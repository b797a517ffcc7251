namespace Defuse.Engine.SceneGraph;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and components.
/// Created objects join the scene being built, or the active scene once the game runs.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _tag = Untagged;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Runtime = Hosting.Runtime.Current ?? throw new InvalidOperationException("A scene object needs a running runtime; start one through a host.");
        Name = name;
        Transform = new Transform(this);
        Runtime.Objects.Register(this);
        if (parent is not null)
            Transform.SetParent(parent, keepWorldPose: false);
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    internal Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set. Setting null or an empty string untags it.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == _tag)
                return;
            var old = _tag;
            _tag = value;
            Runtime.Objects.TagChanged(this, old);
        }
    }

    /// <summary>When the object was made, relative to the others of its runtime: tag lookups list objects in this order.</summary>
    internal long Serial { get; set; }

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene the object belongs to; null once destroyed.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(SceneObject? o) => o is not null && !o.IsDestroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        // The interface lays out only active objects.
        Runtime.Interface.Invalidate();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.SceneObjectOrNull is not null)
            throw new InvalidOperationException($"The component is already on '{component.SceneObjectOrNull.Name}'.");
        component.Attach(this);
        _components.Add(component);
        component.Attached();
        Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>
    /// This object's component, else the first found below it, depth first. Unless <paramref name="includeInactive"/>,
    /// inactive objects are passed over, so an inactive object has none to give: asked anyway while one is there (an
    /// object still switched off, as a scene's objects are while it is built), the log says so.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            WarnIfHidden<T>();
            return null;
        }
        return FirstInChildren<T>(includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Adds this object's components and those below it to <paramref name="results"/>; an inactive object asked for active ones warns as <see cref="GetComponentInChildren{T}(bool)"/> does.</summary>
    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            WarnIfHidden<T>();
            return;
        }
        CollectBelow(results, includeInactive);
    }

    private T? FirstInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FirstInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    private void CollectBelow<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectBelow(results, includeInactive);
    }

    /// <summary>
    /// A lookup of active components asked of an inactive object finds nothing by rule; when one is there after all,
    /// the caller most likely looked too early (before the object was switched on) and would otherwise fail silently.
    /// Said once for each object name and type.
    /// </summary>
    private void WarnIfHidden<T>() where T : class
    {
        var objects = Runtime.Objects;
        if (objects.HiddenLookupWarned(Name, typeof(T)) || FirstInChildren<T>(includeInactive: true) is null)
            return;
        objects.MarkHiddenLookupWarned(Name, typeof(T));
        Runtime.Log.Warn($"'{Name}' is inactive, so a lookup of an active {typeof(T).Name} on it finds none, though one is there; " +
            "keep the reference where it is made, or look with includeInactive: true");
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public static SceneObject? Find(string name) => Current.Objects.FindNamed(name);

    /// <summary>The first object with this tag that is active in the hierarchy and not destroyed, the earliest made first.</summary>
    public static SceneObject? FindWithTag(string tag) => Current.Objects.FindWithTag(tag);

    /// <summary>All objects with this tag that are active in the hierarchy and not destroyed, in the order they were made.</summary>
    public static SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        Current.Objects.FindAllWithTag(tag, found);
        return [.. found];
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with what <see cref="FindAllWithTag(string)"/> returns, without
    /// allocating once the list has grown to fit: for lookups made every few frames.
    /// </summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        Current.Objects.FindAllWithTag(tag, results);
    }

    /// <summary>
    /// The first live component of this type on an active object (on any live object, with
    /// <paramref name="includeInactive"/>). Finding none on an active object while an inactive one has it, the log says
    /// so once for the type: the lookup was most likely made before that object was switched on.
    /// </summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var objects = Current.Objects;
        T? result = null;
        objects.Find(o => (result = o.GetComponent<T>()) is not null, includeInactive);
        if (result is not null || includeInactive || objects.HiddenLookupWarned("", typeof(T)))
            return result;
        if (objects.Find(o => o.GetComponent<T>() is not null, includeInactive: true) is { } hidden)
        {
            objects.MarkHiddenLookupWarned("", typeof(T));
            Log.Warn($"no active object has a {typeof(T).Name}, though the inactive '{hidden.Name}' has one; " +
                "keep the reference where it is made, or look with includeInactive: true");
        }
        return null;
    }

    public static SceneObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Lifecycle.Instantiate(template, position, rotation, parent);

    public static SceneObject Instantiate(Prefab template, Transform? parent = null) =>
        Current.Lifecycle.Instantiate(template, null, null, parent);

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed)
            return;
        o.Runtime.Lifecycle.QueueDestroy(o, delay);
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed)
            return;
        c.SceneObject.Runtime.Lifecycle.QueueDestroy(c);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject o)
    {
        if (o.Transform.Parent is not null)
        {
            Log.Warn($"'{o.Name}' is not a root object; keeping its root '{o.Transform.Root.SceneObject.Name}' instead.");
            o = o.Transform.Root.SceneObject;
        }
        o.Runtime.Objects.MoveToKept(o);
    }

    public override string ToString() => Name;

    internal void ParentChanged()
    {
        if (Transform.Parent?.SceneObject.Scene is { } parentScene && parentScene != Scene)
            Runtime.Objects.AdoptInto(this, parentScene);
        else
            Runtime.Objects.RootChanged(this);
        RefreshActiveInHierarchy();
    }

    internal int RootIndex() => Scene?.Roots.IndexOf(this) ?? -1;

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    private void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
            return;
        ActiveInHierarchy = now;
        if (now)
            Runtime.Lifecycle.ObjectActivated(this);
        else
            Runtime.Lifecycle.ObjectDeactivated(this);
        if (Transform.ChildCount == 0)
            return;
        var children = Runtime.Lifecycle.RentChildren(Transform);
        try
        {
            foreach (var child in children)
                child.SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            Runtime.Lifecycle.GiveBack(children);
        }
    }

    private static Runtime Current =>
        Hosting.Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
}

namespace Defuse.Engine.SceneGraph;

/// <summary>A part of a scene object. Engine data components derive from this; game logic derives from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a live component: not null and neither it nor its object destroyed.</summary>
    public static bool Exists(Component? c) => c is not null && !c.IsDestroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called by the engine right after the component joins its object; engine components register here.</summary>
    internal virtual void Attached()
    {
    }

    /// <summary>Called by the engine when the component is destroyed; engine components unregister here.</summary>
    internal virtual void Detached()
    {
    }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name}/{GetType().Name}";
}

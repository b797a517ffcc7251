namespace Defuse.Engine.Hosting;

/// <summary>
/// State that belongs to the scene being played in one running game: the components a scene names as its own
/// (a scene's gameplay screen, its level setup) and records that live exactly as long as the scene (a level's
/// outcome). Everything here is dropped when another scene becomes active, so a new scene, a new runtime or
/// another runtime alive at the same time never sees it.
/// </summary>
public sealed class SceneServices : IRuntimeService<SceneServices>
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Type, object> _items = [];
    private Scene? _scene;

    private SceneServices(Runtime runtime) => _runtime = runtime;

    static SceneServices IRuntimeService<SceneServices>.Create(Runtime runtime) => new(runtime);

    /// <summary>The running game's scene state; none without a running game.</summary>
    public static SceneServices? Current => Runtime.Current?.Service<SceneServices>();

    /// <summary>The scene state of the game <paramref name="component"/> runs in.</summary>
    public static SceneServices Of(Component component) => component.SceneObject.Runtime.Service<SceneServices>();

    /// <summary>The active scene's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        Follow();
        if (_items.TryGetValue(typeof(T), out var item))
            return (T)item;
        var made = new T();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>The active scene's <typeparamref name="T"/>, if one was put there.</summary>
    public T? Find<T>() where T : class
    {
        Follow();
        return _items.TryGetValue(typeof(T), out var item) ? (T)item : null;
    }

    /// <summary>
    /// Makes <paramref name="component"/> the active scene's <typeparamref name="T"/>, replacing one put there
    /// before. A component of a scene that is no longer active (one kept across loads, woken late) is refused.
    /// </summary>
    public void Put<T>(T component) where T : Component
    {
        Follow();
        if (component.SceneObject.Scene is { } scene && scene != _scene && scene.BuildIndex >= 0)
        {
            _runtime.Log.Warn($"{component.SceneObject.Name}: its scene '{scene.Name}' is not the active one; it does not stand for the scene");
            return;
        }
        _items[typeof(T)] = component;
    }

    /// <summary>A new active scene starts with nothing of the one before.</summary>
    private void Follow()
    {
        var active = _runtime.ActiveScene;
        if (ReferenceEquals(active, _scene))
            return;
        _items.Clear();
        _scene = active;
    }
}

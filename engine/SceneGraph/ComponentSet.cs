namespace Defuse.Engine.SceneGraph;

/// <summary>Every live component of one engine type, in the order they were added: what a host draws or a system steps.</summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    internal void Add(T item) => _items.Add(item);

    internal void Remove(T item) => _items.Remove(item);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
}

namespace Defuse.Engine.SceneGraph;

/// <summary>
/// A read-only view of a list that walks it without boxing: a <c>foreach</c> over it uses the list's own struct
/// enumerator, where one over an <see cref="IReadOnlyList{T}"/> allocates. Children and components are walked on
/// every activation and destroy, so their views are these.
/// </summary>
public readonly struct ListView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

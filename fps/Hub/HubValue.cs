namespace Defuse.Fps.Hub;

/// <summary>
/// A value event: components provide it with <see cref="Provide"/> (a read side, a write side or both). A read
/// asks the provider added last that can be read, a write goes to the one added last that can be written.
/// Without a provider a read gives the default and a write is dropped.
/// </summary>
public sealed class HubValue<T>(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<T>? Get, Action<T>? Set)> _providers = [];

    public bool HasProvider => _providers.Count > 0;

    public T Get()
    {
        for (var i = _providers.Count - 1; i >= 0; i--)
            if (_providers[i].Get is { } get)
                return get();
        return default!;
    }

    public void Set(T value)
    {
        for (var i = _providers.Count - 1; i >= 0; i--)
        {
            if (_providers[i].Set is { } set)
            {
                set(value);
                return;
            }
        }
    }

    public T Value
    {
        get => Get();
        set => Set(value);
    }

    public void Provide(object owner, Func<T>? get, Action<T>? set = null) => _providers.Add((owner, get, set));

    internal override void RemoveHandlersOf(object owner) => _providers.RemoveAll(p => ReferenceEquals(p.Owner, owner));

    internal override void CollectHandlersOf(object owner, List<HubHandler> into)
    {
        foreach (var (o, get, set) in _providers)
        {
            if (!ReferenceEquals(o, owner))
                continue;
            if (get is not null)
                into.Add(new HubHandler(this, HubHandlerKind.Read, get));
            if (set is not null)
                into.Add(new HubHandler(this, HubHandlerKind.Write, set));
        }
    }
}

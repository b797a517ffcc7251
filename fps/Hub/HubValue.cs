namespace Defuse.Fps.Hub;

/// <summary>
/// A value event: one component provides it through a property <c>OnValue_Name</c> (its getter for reading,
/// its setter, if any, for writing). The last component registered that provides it answers.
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

    /// <summary>Provides the value from code rather than a named property.</summary>
    public void Provide(object owner, Func<T>? get, Action<T>? set = null) => _providers.Add((owner, get, set));

    internal override void Bind(object component, Type type)
    {
        var property = Property(type, "OnValue_" + Name);
        if (property is null)
            return;
        if (property.PropertyType != typeof(T))
            throw new InvalidOperationException($"{type.Name}.OnValue_{Name} is a {property.PropertyType.Name}, the hub's {Name} a {typeof(T).Name}.");
        var get = property.GetMethod is { } g ? (Func<T>)g.CreateDelegate(typeof(Func<T>), component) : null;
        var set = property.SetMethod is { } s ? (Action<T>)s.CreateDelegate(typeof(Action<T>), component) : null;
        _providers.Add((component, get, set));
    }

    internal override bool BindsPrefix(string prefix) => prefix == "OnValue_";

    internal override void Unbind(object component) => _providers.RemoveAll(p => ReferenceEquals(p.Owner, component));
}

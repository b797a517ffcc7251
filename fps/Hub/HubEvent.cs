namespace Defuse.Fps.Hub;

/// <summary>
/// A named event of the player event hub. Components bind to it by naming members after it with a
/// prefix (<c>OnValue_</c>, <c>OnMessage_</c>, <c>OnStart_</c>, <c>OnStop_</c>, <c>CanStart_</c>,
/// <c>CanStop_</c>, <c>OnAttempt_</c>) and registering with the hub.
/// </summary>
public abstract class HubEvent(string name)
{
    public string Name { get; } = name;

    internal abstract void Bind(object component, Type type);

    internal abstract void Unbind(object component);

    /// <summary>This event binds members named <paramref name="prefix"/> followed by its name.</summary>
    internal abstract bool BindsPrefix(string prefix);

    public override string ToString() => Name;

    /// <summary>A delegate to a member of <paramref name="component"/>, or null if it has no such member of the right shape.</summary>
    internal static TDelegate? Method<TDelegate>(object component, Type type, string name) where TDelegate : Delegate
    {
        var invoke = typeof(TDelegate).GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly, parameters);
            if (m is not null && m.ReturnType == invoke.ReturnType)
                return (TDelegate)m.CreateDelegate(typeof(TDelegate), component);
        }
        return null;
    }

    internal static System.Reflection.PropertyInfo? Property(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly);
            if (p is not null)
                return p;
        }
        return null;
    }
}

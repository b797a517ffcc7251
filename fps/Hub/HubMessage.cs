/*
 * Carries calls between components in two forms: the plain message runs its whole handler list in
 * registration order, while the one with an argument consults a single handler. Bind fills the
 * lists and Unbind drops a component's entries.
 */
namespace Defuse.Fps.Hub;

/// <summary>A message with no answer: every registered <c>OnMessage_Name()</c> hears it.</summary>
public sealed class HubMessage(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Action Handler)> _handlers = [];

    public int ListenerCount => _handlers.Count;

    public void Send()
    {
        // Indexing rather than foreach lets a handler add listeners during a send; they are
        // appended and heard in the same pass.
        for (var i = 0; i < _handlers.Count; i++)
            _handlers[i].Handler();
    }

    public void Listen(object owner, Action handler) => _handlers.Add((owner, handler));

    internal override void Bind(object component, Type type)
    {
        if (Method<Action>(component, type, "OnMessage_" + Name) is { } handler)
            _handlers.Add((component, handler));
    }

    internal override bool BindsPrefix(string prefix) => prefix == "OnMessage_";

    internal override void Unbind(object component) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, component));
}

/// <summary>A message with an argument and an answer: the last registered <c>OnMessage_Name(arg)</c> answers.</summary>
public sealed class HubMessage<TArg, TResult>(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<TArg, TResult> Handler)> _handlers = [];

    /// <summary>
    /// With no handler a bool query such as InputGetButton answers false. When the last handler
    /// unbinds, the one registered before it answers again.
    /// </summary>
    public TResult Send(TArg argument) => _handlers.Count == 0 ? default! : _handlers[^1].Handler(argument);

    internal override void Bind(object component, Type type)
    {
        if (Method<Func<TArg, TResult>>(component, type, "OnMessage_" + Name) is { } handler)
            _handlers.Add((component, handler));
    }

    internal override bool BindsPrefix(string prefix) => prefix == "OnMessage_";

    internal override void Unbind(object component) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, component));
}

namespace Defuse.Fps.Hub;

/// <summary>A message with no answer: every handler added with <see cref="Listen"/> hears it.</summary>
public sealed class HubMessage(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Action Handler)> _handlers = [];

    public int ListenerCount => _handlers.Count;

    public void Send()
    {
        for (var i = 0; i < _handlers.Count; i++)
            _handlers[i].Handler();
    }

    public void Listen(object owner, Action handler) => _handlers.Add((owner, handler));

    internal override void RemoveHandlersOf(object owner) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, owner));

    internal override void CollectHandlersOf(object owner, List<HubHandler> into) => Collect(_handlers, owner, HubHandlerKind.Message, into);
}

/// <summary>A message with an argument and an answer: the handler added last answers; with none the answer is the default.</summary>
public sealed class HubMessage<TArg, TResult>(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<TArg, TResult> Handler)> _handlers = [];

    public TResult Send(TArg argument) => _handlers.Count == 0 ? default! : _handlers[^1].Handler(argument);

    public void Listen(object owner, Func<TArg, TResult> handler) => _handlers.Add((owner, handler));

    internal override void RemoveHandlersOf(object owner) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, owner));

    internal override void CollectHandlersOf(object owner, List<HubHandler> into) => Collect(_handlers, owner, HubHandlerKind.Message, into);
}

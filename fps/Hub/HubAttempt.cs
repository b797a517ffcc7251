namespace Defuse.Fps.Hub;

/// <summary>An attempt: <see cref="Try"/> asks every handler added with <see cref="Listen"/> and succeeds if any of them does.</summary>
public sealed class HubAttempt(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<bool> Handler)> _handlers = [];

    public bool Try()
    {
        var any = false;
        for (var i = 0; i < _handlers.Count; i++)
            any |= _handlers[i].Handler();
        return any;
    }

    public void Listen(object owner, Func<bool> handler) => _handlers.Add((owner, handler));

    internal override void RemoveHandlersOf(object owner) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, owner));

    internal override void CollectHandlersOf(object owner, List<HubHandler> into) => Collect(_handlers, owner, HubHandlerKind.Attempt, into);
}

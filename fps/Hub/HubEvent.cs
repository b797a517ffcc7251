namespace Defuse.Fps.Hub;

/// <summary>
/// A named event of the player event hub. Components add their handlers to it through its typed calls
/// (<see cref="HubValue{T}.Provide"/>, <see cref="HubActivity.OnStarted"/>, <see cref="HubMessage.Listen"/> ...),
/// each with the component as the handler's owner, so that unregistering the owner takes them all off.
/// </summary>
public abstract class HubEvent(string name)
{
    public string Name { get; } = name;

    /// <summary>Takes off every handler <paramref name="owner"/> added.</summary>
    internal abstract void RemoveHandlersOf(object owner);

    /// <summary>Adds to <paramref name="into"/> the handlers <paramref name="owner"/> added to this event.</summary>
    internal abstract void CollectHandlersOf(object owner, List<HubHandler> into);

    public override string ToString() => Name;

    private protected void Collect<THandler>(List<(object Owner, THandler Handler)> handlers, object owner, HubHandlerKind kind, List<HubHandler> into)
        where THandler : Delegate
    {
        foreach (var (o, handler) in handlers)
            if (ReferenceEquals(o, owner))
                into.Add(new HubHandler(this, kind, handler));
    }
}

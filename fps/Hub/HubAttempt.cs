/*
 * Keeps yes-or-no handlers, bound by name or added through Listen, and runs them in registration
 * order when an attempt is made.
 */
namespace Defuse.Fps.Hub;

/// <summary>An attempt: <see cref="Try"/> asks every registered <c>OnAttempt_Name()</c> and succeeds if any of them does.</summary>
public sealed class HubAttempt(string name) : HubEvent(name)
{
    private readonly List<(object Owner, Func<bool> Handler)> _handlers = [];

    public bool Try()
    {
        var any = false;
        // The |= operator does not short-circuit, so every handler runs even after one has
        // succeeded; with no handlers the result stays false.
        for (var i = 0; i < _handlers.Count; i++)
            any |= _handlers[i].Handler();
        return any;
    }

    public void Listen(object owner, Func<bool> handler) => _handlers.Add((owner, handler));

    internal override void Bind(object component, Type type)
    {
        if (Method<Func<bool>>(component, type, "OnAttempt_" + Name) is { } handler)
            _handlers.Add((component, handler));
    }

    internal override bool BindsPrefix(string prefix) => prefix == "OnAttempt_";

    internal override void Unbind(object component) => _handlers.RemoveAll(h => ReferenceEquals(h.Owner, component));
}

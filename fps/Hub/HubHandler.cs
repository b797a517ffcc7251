namespace Defuse.Fps.Hub;

/// <summary>One handler on one of the hub's events, as <see cref="PlayerEventHub.HandlersOf"/> lists them.</summary>
public readonly record struct HubHandler(HubEvent Event, HubHandlerKind Kind, Delegate Handler);

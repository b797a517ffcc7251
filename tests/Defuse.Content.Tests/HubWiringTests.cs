using System.Reflection;
using Defuse.Fps.Controller;
using Defuse.Fps.Hub;
using Defuse.Fps.Weapons;
using Defuse.Game.Player;

namespace Defuse.Content.Tests;

/// <summary>
/// The hub's handlers keep the event names the design gives them (<c>CanStart_Jump</c>, <c>OnValue_Pause</c>), but
/// nothing binds them by name any more: each is added by a typed call when its component registers. A member named
/// like a handler and never added would be dead in the game, so every component of ours with such members is
/// enabled under a hub of its own and must have each of them on the event and in the role its name says, and none
/// of them once it is disabled.
/// </summary>
public sealed class HubWiringTests
{
    private static readonly (string Prefix, HubHandlerKind Kind)[] MethodPrefixes =
    [
        ("OnStart_", HubHandlerKind.Started),
        ("OnStop_", HubHandlerKind.Stopped),
        ("CanStart_", HubHandlerKind.StartCondition),
        ("CanStop_", HubHandlerKind.StopCondition),
        ("OnAttempt_", HubHandlerKind.Attempt),
        ("OnMessage_", HubHandlerKind.Message),
    ];

    private const string ValuePrefix = "OnValue_";

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_member_named_as_a_hub_handler_is_added_to_its_event_while_enabled_and_taken_off_when_disabled()
    {
        var types = new[] { "Defuse.Fps", "Defuse.Game", "Defuse.Content" }
            .SelectMany(a => Assembly.Load(a).GetTypes())
            .Where(t => !t.IsAbstract && HandlerMembers(t).Any())
            .ToList();
        // The scan must see the components that are known to have handlers, or an empty scan would pass.
        Assert.Contains(typeof(FpsController), types);
        Assert.Contains(typeof(WeaponHandler), types);
        Assert.Contains(typeof(vp_FPInputMobile1), types);
        Assert.Contains(typeof(vp_FPBodyAnimator1), types);

        var faults = new List<string>();
        foreach (var type in types)
            faults.AddRange(Check(type));

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    private static IEnumerable<string> Check(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || !typeof(IHubHandlers).IsAssignableFrom(type))
        {
            yield return $"{type.Name} has members named as hub handlers but cannot register with the hub";
            yield break;
        }
        using var host = HeadlessHost.StartEmpty();
        var player = new SceneObject("Player");
        var hub = player.AddComponent<PlayerEventHub>();
        var component = player.AddComponent((Behaviour)Activator.CreateInstance(type)!);
        var added = hub.HandlersOf(component);

        foreach (var (member, eventName, kind) in Expected(type))
        {
            if (hub.Events.All(e => e.Name != eventName))
                yield return $"{type.Name}.{member.Name}: the hub has no event called {eventName}";
            else if (!added.Any(h => h.Event.Name == eventName && h.Kind == kind && (member is PropertyInfo || h.Handler.Method.Name == member.Name)))
                yield return $"{type.Name}.{member.Name} is not added to {eventName} as its {kind} handler";
        }
        // And the other way: a handler named for one event must not be added to another, or in another role.
        foreach (var h in added)
        {
            if (Parse(h.Handler.Method.Name) is { } named && (named.Event != h.Event.Name || named.Kind != h.Kind))
                yield return $"{type.Name}.{h.Handler.Method.Name} is added to {h.Event.Name} as its {h.Kind} handler";
        }

        component.Enabled = false;
        if (hub.HandlersOf(component).Count > 0)
            yield return $"{type.Name} keeps handlers on the hub once disabled";
    }

    /// <summary>Each handler member of the type, with the event and role its name gives.</summary>
    private static IEnumerable<(MemberInfo Member, string Event, HubHandlerKind Kind)> Expected(Type type)
    {
        foreach (var member in HandlerMembers(type))
        {
            if (member is PropertyInfo property)
            {
                var eventName = property.Name[ValuePrefix.Length..];
                if (property.GetMethod is not null)
                    yield return (member, eventName, HubHandlerKind.Read);
                if (property.SetMethod is not null)
                    yield return (member, eventName, HubHandlerKind.Write);
            }
            else if (Parse(member.Name) is { } named)
            {
                yield return (member, named.Event, named.Kind);
            }
        }
    }

    private static (string Event, HubHandlerKind Kind)? Parse(string methodName)
    {
        foreach (var (prefix, kind) in MethodPrefixes)
            if (methodName.StartsWith(prefix, StringComparison.Ordinal))
                return (methodName[prefix.Length..], kind);
        return null;
    }

    /// <summary>The type's own and inherited handler members, an override counted once.</summary>
    private static IEnumerable<MemberInfo> HandlerMembers(Type type)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(Members))
            {
                var named = member switch
                {
                    PropertyInfo p => p.Name.StartsWith(ValuePrefix, StringComparison.Ordinal),
                    MethodInfo m => !m.IsSpecialName && Parse(m.Name) is not null,
                    _ => false,
                };
                if (named && seen.Add(member.Name))
                    yield return member;
            }
        }
    }
}

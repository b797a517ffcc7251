using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Defuse.Engine.SceneGraph;

/// <summary>Which lifecycle calls a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourCalls
{
    None = 0,
    Wake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    PhysicsStep = 1 << 4,
    Update = 1 << 5,
    LateUpdate = 1 << 6,
    OnTriggerEnter = 1 << 7,
    OnTriggerLeave = 1 << 8,
    OnPointerDown = 1 << 9,
    OnPointerDrag = 1 << 10,
    OnPointerUp = 1 << 11,
    OnGui = 1 << 12,
    OnIk = 1 << 13,
    OnDestroy = 1 << 14,
}

internal static class BehaviourCallTable
{
    /// <summary>What the look-up reads of a behaviour type, and so what a trimmed build must keep of each.</summary>
    public const DynamicallyAccessedMemberTypes LookedUp = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, BehaviourCalls> Cache = new();

    /// <summary>The lifecycle calls that <paramref name="behaviour"/>'s type overrides, looked up once per type.</summary>
    public static BehaviourCalls For(Behaviour behaviour)
    {
        // The type is taken here, from a value the trimmer knows to be a behaviour, so it knows that the methods the
        // look-up reads are kept; and not through GetOrAdd(type, Detect), as a method group loses the parameter's mark.
        var type = behaviour.GetType();
        return Cache.TryGetValue(type, out var calls) ? calls : Cache[type] = Detect(type);
    }

    private static BehaviourCalls Detect([DynamicallyAccessedMembers(LookedUp)] Type type)
    {
        var calls = BehaviourCalls.None;
        foreach (var flag in Enum.GetValues<BehaviourCalls>())
        {
            if (flag == BehaviourCalls.None)
                continue;
            // Match the lifecycle call's own parameters: a behaviour may also have same-named handlers, such as
            // an interface element's OnPointerDown(PointerEvent).
            var declared = typeof(Behaviour).GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.NonPublic)!;
            var parameters = Array.ConvertAll(declared.GetParameters(), p => p.ParameterType);
            var method = type.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                calls |= flag;
        }
        return calls;
    }
}

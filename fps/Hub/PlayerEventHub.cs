using System.Reflection;

namespace Defuse.Fps.Hub;

/// <summary>
/// The player's hub of named events. Components on the player register when they are enabled and
/// unregister when disabled; the hub binds their members by name prefix. Values are read and written,
/// activities started and stopped, attempts tried and messages sent, all by the events' own objects.
/// </summary>
public sealed class PlayerEventHub : Behaviour
{
    private static readonly Dictionary<Type, FieldInfo[]> EventFields = [];
    private static readonly string[] BindingPrefixes = ["OnValue_", "OnMessage_", "OnStart_", "OnStop_", "CanStart_", "CanStop_", "OnAttempt_"];

    /// <summary>The component types whose members have been checked against this kind of hub; each is checked, and warned about, once.</summary>
    private static readonly HashSet<(Type Hub, Type Component)> Checked = [];
    private readonly HashSet<object> _registered = new(ReferenceEqualityComparer.Instance);
    private HubEvent[]? _events;

    // Activities.
    public readonly HubActivity Interact = new(nameof(Interact));
    public readonly HubActivity Run = new(nameof(Run));
    public readonly HubActivity Jump = new(nameof(Jump));
    public readonly HubActivity Crouch = new(nameof(Crouch));
    public readonly HubActivity Zoom = new(nameof(Zoom));
    public readonly HubActivity Attack = new(nameof(Attack));
    public readonly HubActivity Reload = new(nameof(Reload));
    public readonly HubActivity Climb = new(nameof(Climb));
    public readonly HubActivity Dead = new(nameof(Dead));

    /// <summary>Wield weapon n (1 and up); 0 puts the weapon away.</summary>
    public readonly HubActivity<int> SetWeapon = new(nameof(SetWeapon));

    // Attempts.
    public readonly HubAttempt SetPrevWeapon = new(nameof(SetPrevWeapon));
    public readonly HubAttempt SetNextWeapon = new(nameof(SetNextWeapon));

    // Messages.
    public readonly HubMessage CameraToggle3rdPerson = new(nameof(CameraToggle3rdPerson));
    public readonly HubMessage<string, bool> InputGetButton = new(nameof(InputGetButton));
    public readonly HubMessage<string, bool> InputGetButtonUp = new(nameof(InputGetButtonUp));
    public readonly HubMessage<string, bool> InputGetButtonDown = new(nameof(InputGetButtonDown));

    // Values.
    public readonly HubValue<Vector2> InputMoveVector = new(nameof(InputMoveVector));
    public readonly HubValue<float> InputClimbVector = new(nameof(InputClimbVector));
    public readonly HubValue<bool> InputAllowGameplay = new(nameof(InputAllowGameplay));
    public readonly HubValue<bool> Pause = new(nameof(Pause));
    public readonly HubValue<Vector2> InputSmoothLook = new(nameof(InputSmoothLook));
    public readonly HubValue<Vector2> InputRawLook = new(nameof(InputRawLook));
    public readonly HubValue<bool> CanInteract = new(nameof(CanInteract));
    public readonly HubValue<bool> CurrentWeaponWielded = new(nameof(CurrentWeaponWielded));
    public readonly HubValue<int> CurrentWeaponMaxAmmoCount = new(nameof(CurrentWeaponMaxAmmoCount));
    public readonly HubValue<int> CurrentWeaponAmmoCount = new(nameof(CurrentWeaponAmmoCount));
    /// <summary>The wielded weapon's kind as a number; 2 is a melee weapon.</summary>
    public readonly HubValue<int> CurrentWeaponType = new(nameof(CurrentWeaponType));
    public readonly HubValue<int> CurrentWeaponIndex = new(nameof(CurrentWeaponIndex));
    public readonly HubValue<bool> IsFirstPerson = new(nameof(IsFirstPerson));

    /// <summary>The look rotation in degrees: x the pitch, positive looking down; y the yaw.</summary>
    public readonly HubValue<Vector2> Rotation = new(nameof(Rotation));

    /// <summary>The controller's wish to move this frame, in the player's local axes (y unused by walking).</summary>
    public readonly HubValue<Vector3> MotorThrottle = new(nameof(MotorThrottle));

    /// <summary>Where the player looks: the point the camera's forward ray meets.</summary>
    public readonly HubValue<Vector3> LookPoint = new(nameof(LookPoint));

    /// <summary>The crosshair image; null shows none.</summary>
    public readonly HubValue<Texture?> Crosshair = new(nameof(Crosshair));

    /// <summary>Every event of the hub.</summary>
    public IReadOnlyList<HubEvent> Events => _events ??= CollectEvents();

    public bool IsRegistered(object component) => _registered.Contains(component);

    /// <summary>Binds the component's prefixed members; registering twice binds once.</summary>
    public void Register(object component)
    {
        if (!_registered.Add(component))
            return;
        var type = component.GetType();
        foreach (var e in Events)
            e.Bind(component, type);
        WarnUnbound(type);
    }

    public void Unregister(object component)
    {
        if (!_registered.Remove(component))
            return;
        foreach (var e in Events)
            e.Unbind(component);
    }

    public HubEvent? Find(string name)
    {
        foreach (var e in Events)
            if (e.Name == name)
                return e;
        return null;
    }

    protected override void Update()
    {
        var events = _events ??= CollectEvents();
        for (var i = 0; i < events.Length; i++)
            if (events[i] is HubActivity a)
                a.Tick();
    }

    /// <summary>
    /// Warns once for each member of <paramref name="type"/> named with a binding prefix that names no event of
    /// that kind on this hub: a misspelt <c>CanStart_Rnu</c> would otherwise bind to nothing without a word.
    /// </summary>
    private void WarnUnbound(Type type)
    {
        lock (Checked)
        {
            if (!Checked.Add((GetType(), type)))
                return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (member.MemberType is not (MemberTypes.Method or MemberTypes.Property) || !seen.Add(member.Name))
                    continue;
                foreach (var prefix in BindingPrefixes)
                {
                    if (member.Name.StartsWith(prefix, StringComparison.Ordinal) && !Binds(prefix, member.Name[prefix.Length..]))
                        Log.Warn($"player event hub: {type.Name}.{member.Name} binds to nothing; the hub has no {KindOf(prefix)} called {member.Name[prefix.Length..]}");
                }
            }
        }
    }

    private bool Binds(string prefix, string name)
    {
        foreach (var e in Events)
            if (e.Name == name && e.BindsPrefix(prefix))
                return true;
        return false;
    }

    private static string KindOf(string prefix) => prefix switch
    {
        "OnValue_" => "value",
        "OnMessage_" => "message",
        "OnAttempt_" => "attempt",
        _ => "activity",
    };

    private HubEvent[] CollectEvents()
    {
        FieldInfo[] fields;
        lock (EventFields)
        {
            if (!EventFields.TryGetValue(GetType(), out fields!))
                EventFields[GetType()] = fields = [.. GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => typeof(HubEvent).IsAssignableFrom(f.FieldType))];
        }
        return [.. fields.Select(f => (HubEvent)f.GetValue(this)!)];
    }
}

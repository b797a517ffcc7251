namespace Defuse.Fps.Hub;

/// <summary>
/// The player's hub of named events. Components on the player register when they are enabled and unregister
/// when disabled; registering asks the component to add its handlers through the events' typed calls, and
/// unregistering takes them off. Values are read and written, activities started and stopped, attempts tried and
/// messages sent, all by the events' own objects.
/// </summary>
public sealed class PlayerEventHub : Behaviour
{
    private readonly HashSet<object> _registered = new(ReferenceEqualityComparer.Instance);
    private readonly HubEvent[] _events;
    private readonly HubActivity[] _activities;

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

    public PlayerEventHub()
    {
        _activities = [Interact, Run, Jump, Crouch, Zoom, Attack, Reload, Climb, Dead, SetWeapon];
        _events =
        [
            .. _activities,
            SetPrevWeapon, SetNextWeapon,
            CameraToggle3rdPerson, InputGetButton, InputGetButtonUp, InputGetButtonDown,
            InputMoveVector, InputClimbVector, InputAllowGameplay, Pause, InputSmoothLook, InputRawLook, CanInteract,
            CurrentWeaponWielded, CurrentWeaponMaxAmmoCount, CurrentWeaponAmmoCount, CurrentWeaponType, CurrentWeaponIndex,
            IsFirstPerson, Rotation, MotorThrottle, LookPoint, Crosshair,
        ];
    }

    /// <summary>Every event of the hub.</summary>
    public IReadOnlyList<HubEvent> Events => _events;

    public bool IsRegistered(object component) => _registered.Contains(component);

    /// <summary>Has the component add its handlers; registering twice adds them once.</summary>
    public void Register(IHubHandlers component)
    {
        if (!_registered.Add(component))
            return;
        try
        {
            component.AddHandlers(this);
        }
        catch
        {
            // Half its handlers would answer some events and not others: the component is left out whole.
            Unregister(component);
            throw;
        }
    }

    /// <summary>Takes off every handler <paramref name="owner"/> added, registered or added by hand.</summary>
    public void Unregister(object owner)
    {
        _registered.Remove(owner);
        foreach (var e in _events)
            e.RemoveHandlersOf(owner);
    }

    /// <summary>The handlers <paramref name="owner"/> has on the hub's events, event by event.</summary>
    public IReadOnlyList<HubHandler> HandlersOf(object owner)
    {
        var handlers = new List<HubHandler>();
        foreach (var e in _events)
            e.CollectHandlersOf(owner, handlers);
        return handlers;
    }

    protected override void Update()
    {
        foreach (var activity in _activities)
            activity.Tick();
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Defuse.Engine.SceneGraph;

/// <summary>
/// A component with game logic. Override only the lifecycle calls you need: the engine looks up the
/// overrides once per type and calls nothing else.
/// </summary>
/// <remarks>
/// The look-up reads each behaviour type's methods, so a trimmed build keeps them: the mark below makes the trimmer
/// keep the methods of every type derived from this one, and lets <see cref="object.GetType"/> of a behaviour be
/// looked into without a warning.
/// </remarks>
[DynamicallyAccessedMembers(BehaviourCallTable.LookedUp)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal BehaviourState State;

    /// <summary>Whether the behaviour receives its calls. Switching it on an active object calls OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObjectOrNull is { } o && !IsDestroyed)
                o.Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Where <see cref="OnGui"/> draws among the canvases: over them unless the behaviour says otherwise.</summary>
    public GuiLayer GuiLayer { get; set; }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true } && State.Woken;

    protected internal virtual void Wake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void PhysicsStep()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collision.Collider other)
    {
    }

    protected internal virtual void OnTriggerLeave(Collision.Collider other)
    {
    }

    protected internal virtual void OnPointerDown()
    {
    }

    protected internal virtual void OnPointerDrag()
    {
    }

    protected internal virtual void OnPointerUp()
    {
    }

    protected internal virtual void OnGui()
    {
    }

    /// <summary>Called during the animator's inverse-kinematics pass for each layer that asks for it.</summary>
    protected internal virtual void OnIk(int layer)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Calls <paramref name="method"/> after <paramref name="delay"/> seconds of game time: <c>Invoke(GameWin, 3f)</c>.
    /// The call is made while the behaviour is disabled or its object inactive too, and dropped when it is destroyed.
    /// </summary>
    public void Invoke(Action method, float delay) => SceneObject.Runtime.Invocations.Add(this, method, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float rate)
    {
        if (rate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "A repeat rate must be positive.");
        SceneObject.Runtime.Invocations.Add(this, method, delay, rate);
    }

    public void CancelInvoke() => SceneObject.Runtime.Invocations.Cancel(this, null);

    /// <summary>Cancels this behaviour's pending calls of the same method on the same object, however the delegate was made.</summary>
    public void CancelInvoke(Action method)
    {
        // A null here is a missing method, not a request to cancel everything.
        if (method is not null)
            SceneObject.Runtime.Invocations.Cancel(this, method);
    }

    public bool IsInvoking(Action method) => method is not null && SceneObject.Runtime.Invocations.IsPending(this, method);

    public bool IsInvoking() => SceneObject.Runtime.Invocations.IsPending(this, null);

    /// <summary>Starts a routine; it runs at once up to its first wait. It ends with its object's deactivation or destruction.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAll(this);
}

/// <summary>The engine's bookkeeping for one behaviour.</summary>
internal struct BehaviourState
{
    public bool Woken;
    public bool Started;
    public bool InStartQueue;
    /// <summary>A call into it threw; it was switched off and its error logged, once.</summary>
    public bool Faulted;
    /// <summary>Enabled and on an active object, as last reported through OnEnable / OnDisable.</summary>
    public bool Live;
    public BehaviourCalls Calls;
    public ListSlot UpdateSlot;
    public ListSlot LateUpdateSlot;
    public ListSlot PhysicsSlot;
    public ListSlot GuiSlot;
}

internal struct ListSlot
{
    public bool Wanted;
    public bool Present;
    public bool Pending;
}

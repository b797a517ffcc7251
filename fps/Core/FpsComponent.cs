using Defuse.Fps.Hub;

namespace Defuse.Fps.Core;

/// <summary>
/// The base of the framework's components: finds the player's hub in its own object or a parent, registers
/// with it while enabled (adding the handlers of <see cref="AddHandlers"/>), and offers <see cref="Delta"/>, the
/// frame time in sixtieths of a second.
/// </summary>
public abstract class FpsComponent : Behaviour, IHubHandlers
{
    private PlayerEventHub? _hub;

    /// <summary>The frame time multiplied by 60: 1 at 60 frames a second.</summary>
    public static float Delta => Time.DeltaTime * 60f;

    /// <summary>The player's hub, found in this object or a parent; null when there is none.</summary>
    public PlayerEventHub? Player
    {
        get
        {
            if (_hub is null || _hub.IsDestroyed)
                _hub = GetComponentInParent<PlayerEventHub>();
            return _hub;
        }
    }

    protected override void OnEnable() => Player?.Register(this);

    void IHubHandlers.AddHandlers(PlayerEventHub hub) => AddHandlers(hub);

    /// <summary>
    /// Adds this component's handlers to the hub's events when it registers; unregistering takes them all off.
    /// An override calls the base first, so a derived component keeps what its base answers.
    /// </summary>
    protected virtual void AddHandlers(PlayerEventHub hub)
    {
    }

    protected override void OnDisable() => Player?.Unregister(this);
}

using Defuse.Fps.Hub;
using Defuse.Fps.View;

namespace Defuse.Fps.Damage;

/// <summary>
/// The player's health. Hits flash the <see cref="PainOverlay"/> on the player (added at start when missing) and
/// point its <see cref="DamageDirectionMark"/> (when it has one) towards where they came from; at
/// death the hub's <c>Dead</c> activity starts and the player stays in the scene. Health comes back by itself only
/// when <see cref="RegenerationRate"/> is set.
/// </summary>
public sealed class PlayerDamageHandler : DamageHandler
{
    private PlayerEventHub? _hub;

    /// <summary>Health a second regained after <see cref="RegenerationDelay"/> without damage; 0 turns it off.</summary>
    public float RegenerationRate { get; set; }

    /// <summary>Seconds after the last damage before health comes back.</summary>
    public float RegenerationDelay { get; set; } = 3f;

    public PainOverlay? Overlay { get; private set; }

    private PlayerEventHub? Hub => _hub is { IsDestroyed: false } ? _hub : _hub = GetComponentInParent<PlayerEventHub>();

    protected override void Start()
    {
        Overlay = GetComponent<PainOverlay>() ?? SceneObject.AddComponent<PainOverlay>();
        if (Hub is null)
            Log.Warn($"{this}: no player event hub on the player; its death will not start Dead.");
    }

    protected override void Update()
    {
        if (RegenerationRate <= 0f || IsDead || CurrentHealth >= MaxHealth)
            return;
        if (Time.GameTime >= LastDamageTime + RegenerationDelay)
            Heal(RegenerationRate * Time.DeltaTime);
    }

    public override void Revive()
    {
        base.Revive();
        Hub?.Dead.Stop(0f);
    }

    protected override void Damaged(DamageInfo damage)
    {
        (Overlay ?? GetComponent<PainOverlay>())?.Flash(damage.Amount / MaxHealth);
        GetComponent<DamageDirectionMark>()?.Show(damage);
    }

    protected override void Remove() => Hub?.Dead.TryStart();
}

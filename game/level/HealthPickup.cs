using Defuse.Fps.Damage;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// A health box floating over the floor and slowly turning. The player walking into it while hurt gets
/// <see cref="amount"/> health back (never above the maximum); a player at full health leaves it where it is.
/// Taken, it plays its sound, hides its art and is gone for good: a level is one pass through the map, and a box
/// that came back would reward waiting beside it in the middle of a fight.
/// The player is found by distance from the box each frame, not by physics contacts, so a headless run and the
/// window take it on the same frame.
/// </summary>
public sealed class HealthPickup : Behaviour
{
    /// <summary>
    /// A third of a full bar: a soldier's hit takes about 3, so one box undoes the wear of a single firefight, and the
    /// two to five boxes of a map never make its soldiers harmless.
    /// </summary>
    public const float DefaultAmount = 35f;

    /// <summary>How near (across the floor) the player's centre must come to take it.</summary>
    public const float Reach = 1f;

    /// <summary>How far above or below its base the player may stand and still take it (a step, not a deck).</summary>
    public const float HeightReach = 1.2f;

    public const float TurnDegreesPerSecond = 60f;

    public const float BobHeight = 0.08f;

    public float amount = DefaultAmount;

    /// <summary>What floats and turns: hidden once the box is taken.</summary>
    public SceneObject? art;

    /// <summary>The player; found by its tag when not set.</summary>
    public SceneObject? player;

    /// <summary>Played once when taken, if there is one.</summary>
    public AudioClip? sound;

    private float _artHeight;

    public bool Taken { get; private set; }

    /// <summary>The boxes of the scene being played that are still there to take, for the scripted player and the map.</summary>
    public static IReadOnlyList<HealthPickup> Live => SceneRoster.Current<HealthPickup>();

    protected override void Wake()
    {
        if (art is not null)
            _artHeight = art.Transform.LocalPosition.Y;
        if (amount <= 0f || float.IsNaN(amount))
        {
            Log.Warn($"{SceneObject.Name}: heal amount {amount} is not positive; using {DefaultAmount}");
            amount = DefaultAmount;
        }
    }

    protected override void OnEnable()
    {
        if (!Taken)
            SceneRoster.Join(this);
    }

    protected override void OnDisable() => SceneRoster.Leave(this);

    protected override void Update()
    {
        if (Taken)
            return;
        if (art is not null)
        {
            art.Transform.Rotate(new Vector3(0f, TurnDegreesPerSecond * Time.DeltaTime, 0f), inWorldSpace: true);
            var p = art.Transform.LocalPosition;
            art.Transform.LocalPosition = p with { Y = _artHeight + MathF.Sin(Time.GameTime * 2f) * BobHeight };
        }

        player ??= SceneObject.FindWithTag(Tags.Player);
        if (player is null || !player.ActiveInHierarchy || player.GetComponent<DamageHandler>() is not { } health)
            return;
        if (health.IsDead || health.CurrentHealth >= health.MaxHealth)
            return;
        var offset = player.Transform.Position - Transform.Position;
        if (offset.X * offset.X + offset.Z * offset.Z > Reach * Reach || MathF.Abs(offset.Y) > HeightReach)
            return;
        Take(health);
    }

    private void Take(DamageHandler health)
    {
        health.Heal(amount);
        Taken = true;
        SceneRoster.Leave(this);
        art?.SetActive(false);
        var delay = 0f;
        if (sound is not null && GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(sound);
            delay = sound.Length + 0.1f;
        }
        SceneObject.Destroy(SceneObject, delay);
    }
}

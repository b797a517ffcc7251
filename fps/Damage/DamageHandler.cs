using Defuse.Fps.Core;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Damage;

/// <summary>
/// An object's health. Damage lowers it; when it runs out the death step runs once, in this order:
/// <list type="number">
/// <item>the handler's own <see cref="DeathSound"/> plays;</item>
/// <item>the listeners of <see cref="DeathHook"/> run;</item>
/// <item>for each set entry of <see cref="DeathObjects"/>, a randomly chosen set entry is spawned at the handler's pose,
/// told the damage source, and handed to the listeners of <see cref="DeathObjectHook"/>;</item>
/// <item>the listeners of <see cref="RemovalHook"/> run;</item>
/// <item>the object is removed (<see cref="Remove"/>): destroyed, deactivated, or left to its <see cref="Respawner"/>.</item>
/// </list>
/// A handler that is disabled or on an inactive object takes no damage and does not die.
/// </summary>
public class DamageHandler : Behaviour
{
    // Room for the usual one death object made with the handler, not in the death step.
    private readonly List<SceneObject> _spawned = new(1);
    private readonly List<IDamageSourceReceiver> _receivers = [];
    private float _maxHealth = 100f;
    private float? _currentHealth;

    /// <summary>Runs in the death step after the handler's own death sound, before any death object is spawned.</summary>
    public static Listeners<Action<DamageHandler>> DeathHook => FrameworkHooks.Current.Death;

    /// <summary>Runs in the death step for each death object, right after it was spawned and told the damage source.</summary>
    public static Listeners<Action<DamageHandler, SceneObject>> DeathObjectHook => FrameworkHooks.Current.DeathObject;

    /// <summary>Runs in the death step after the death objects, just before the object is removed.</summary>
    public static Listeners<Action<DamageHandler>> RemovalHook => FrameworkHooks.Current.Removal;

    public float MaxHealth
    {
        get => _maxHealth;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warn($"{this}: max health {value} is not positive; keeping {_maxHealth}.");
                return;
            }
            _maxHealth = value;
        }
    }

    /// <summary>Starts at <see cref="MaxHealth"/>. Setting it does not run the death step; damage does.</summary>
    public float CurrentHealth
    {
        get => _currentHealth ?? _maxHealth;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn($"{this}: health {value} is not a number; keeping {CurrentHealth}.");
                return;
            }
            _currentHealth = MathF.Min(value, _maxHealth);
        }
    }

    /// <summary>Ignores damage while set.</summary>
    public bool Invulnerable { get; set; }

    /// <summary>Set when the death step starts; cleared by <see cref="Revive"/>.</summary>
    public bool IsDead { get; private set; }

    /// <summary>Played at the object's position when it dies, from an object of its own so it outlives the removal.</summary>
    public AudioClip? DeathSound { get; set; }

    /// <summary>Templates spawned at death (explosions, wrecks); unset entries are skipped.</summary>
    public Prefab?[] DeathObjects { get; set; } = [];

    /// <summary>
    /// Take the death objects from the running game's <see cref="ShotPool"/> instead of building them: a template
    /// that gives its object a <see cref="PooledObject.Lifetime"/> goes back there when that is up, so soldiers
    /// dying one after another reuse the same few bodies.
    /// </summary>
    public bool PoolDeathObjects { get; set; }

    /// <summary>Deactivate the object at death instead of destroying it.</summary>
    public bool DeactivateOnDeath { get; set; }

    /// <summary>The last damage taken.</summary>
    public DamageInfo LastDamage { get; private set; }

    /// <summary>Game time of the last damage taken; minus infinity before any.</summary>
    public float LastDamageTime { get; private set; } = float.NegativeInfinity;

    /// <summary>The death objects spawned by the last death step.</summary>
    public IReadOnlyList<SceneObject> SpawnedDeathObjects => _spawned;

    /// <summary>Takes <paramref name="amount"/> off the health, from no particular source.</summary>
    public void Damage(float amount) => Damage(new DamageInfo(amount));

    public virtual void Damage(DamageInfo damage)
    {
        if (!IsActiveAndEnabled || IsDead || Invulnerable)
            return;
        if (!float.IsFinite(damage.Amount) || damage.Amount < 0f)
        {
            Log.Warn($"{this}: damage {damage.Amount} is not a damage; ignored.");
            return;
        }
        CurrentHealth -= damage.Amount;
        LastDamage = damage;
        LastDamageTime = Time.GameTime;
        Damaged(damage);
        if (CurrentHealth <= 0f)
            Die();
    }

    /// <summary>Adds health up to <see cref="MaxHealth"/>; the dead are not healed.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f)
            return;
        CurrentHealth = MathF.Min(_maxHealth, CurrentHealth + amount);
    }

    /// <summary>Runs the death step, once, if the handler is enabled on an active object.</summary>
    public void Die()
    {
        if (IsDead || !IsActiveAndEnabled)
            return;
        IsDead = true;
        OneShotSound.Play(DeathSound, Transform.Position);
        var hooks = FrameworkHooks.Running;
        hooks?.Death.Raise(this, static (listener, handler) => listener(handler));
        SpawnDeathObjects(hooks);
        hooks?.Removal.Raise(this, static (listener, handler) => listener(handler));
        Remove();
    }

    /// <summary>Back to full health and alive, for a respawn.</summary>
    public virtual void Revive()
    {
        IsDead = false;
        _currentHealth = _maxHealth;
    }

    /// <summary>Called after each damage that was taken, before a death it causes.</summary>
    protected virtual void Damaged(DamageInfo damage)
    {
    }

    /// <summary>The last step of the death: a respawner takes the object, else it is deactivated or destroyed.</summary>
    protected virtual void Remove()
    {
        if (GetComponent<Respawner>() is { } respawner)
        {
            respawner.Schedule(this);
            SceneObject.SetActive(false);
        }
        else if (DeactivateOnDeath)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private void SpawnDeathObjects(FrameworkHooks? hooks)
    {
        _spawned.Clear();
        var set = 0;
        foreach (var entry in DeathObjects)
            if (entry is not null)
                set++;
        for (var n = 0; n < set; n++)
        {
            var pick = Rng.Range(0, set);
            Prefab? template = null;
            foreach (var entry in DeathObjects)
            {
                if (entry is null)
                    continue;
                if (pick-- == 0)
                {
                    template = entry;
                    break;
                }
            }
            var spawned = PoolDeathObjects
                ? ShotPool.Current.Spawn(template!, Transform.Position, Transform.Rotation).SceneObject
                : SceneObject.Instantiate(template!, Transform.Position, Transform.Rotation);
            _spawned.Add(spawned);
            _receivers.Clear();
            spawned.CollectInChildren(_receivers, includeInactive: true);
            foreach (var receiver in _receivers)
                receiver.ReceiveDamageSource(LastDamage.Source);
            _receivers.Clear();
            hooks?.DeathObject.Raise((handler: this, spawned), static (listener, death) => listener(death.handler, death.spawned));
        }
    }
}

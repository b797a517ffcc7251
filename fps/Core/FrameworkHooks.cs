using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Core;

/// <summary>
/// The points where a game changes a step of the framework, one set per running game: a game's level adds its
/// listeners when it wakes, naming itself, so they leave with its scene, and two games alive at once never call
/// each other's. Each class whose step it is offers its own by name (<see cref="DamageHandler.DeathHook"/>,
/// <see cref="Bullet.HitHook"/>, ...).
/// </summary>
public sealed class FrameworkHooks : IRuntimeService<FrameworkHooks>
{
    private FrameworkHooks()
    {
    }

    static FrameworkHooks IRuntimeService<FrameworkHooks>.Create(Runtime runtime) => new();

    /// <summary>The running game's hooks.</summary>
    public static FrameworkHooks Current =>
        (Runtime.Current ?? throw new InvalidOperationException("No runtime is running.")).Service<FrameworkHooks>();

    /// <summary>The running game's hooks; none without a running game, where no step can run.</summary>
    internal static FrameworkHooks? Running => Runtime.Current?.Service<FrameworkHooks>();

    public Listeners<Action<WeaponReloader>> ReloadStarting { get; } = new("reload hook");

    public Listeners<Action<DamageHandler>> Death { get; } = new("death hook");

    public Listeners<Action<DamageHandler, SceneObject>> DeathObject { get; } = new("death object hook");

    public Listeners<Action<DamageHandler>> Removal { get; } = new("removal hook");

    public Listeners<Func<Bullet, Vector3, Vector3>> RayOrigin { get; } = new("ray origin hook");

    public Listeners<Func<BulletHit, bool>> Hit { get; } = new("hit hook");

    public Listeners<Action<Bullet, DamageHandler>> DamageDealt { get; } = new("damage dealt");

    public Listeners<Func<bool>> Ceasefire { get; } = new("ceasefire hook");
}

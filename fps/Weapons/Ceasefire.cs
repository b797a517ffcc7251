using Defuse.Fps.Core;
namespace Defuse.Fps.Weapons;

/// <summary>
/// Whether the fight is over: while it is, no <see cref="ProjectileShooter"/> fires and no bullet hurts the player
/// (a <see cref="Damage.PlayerDamageHandler"/>), so nothing behind an outcome's popup changes the outcome. The
/// framework does not know when a fight ends; the game says so through the listeners of <see cref="Hook"/>.
/// </summary>
public static class Ceasefire
{
    /// <summary>Asked whether the fight is over; it is once any listener says so, and with none it never is.</summary>
    public static Listeners<Func<bool>> Hook => FrameworkHooks.Current.Ceasefire;

    /// <summary>The fight is over: hold fire.</summary>
    public static bool Holds => FrameworkHooks.Running is { } hooks && hooks.Ceasefire.Any(0, static (listener, _) => listener());
}

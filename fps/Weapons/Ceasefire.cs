namespace Defuse.Fps.Weapons;

/// <summary>
/// Whether the fight is over: while it is, no <see cref="ProjectileShooter"/> fires and no bullet hurts the player
/// (a <see cref="Damage.PlayerDamageHandler"/>), so nothing behind an outcome's popup changes the outcome. The
/// framework does not know when a fight ends; the game says so through <see cref="Hook"/>.
/// </summary>
public static class Ceasefire
{
    /// <summary>Answers whether the fight is over; unset, it never is.</summary>
    [ProcessState]
    public static Func<bool>? Hook;

    /// <summary>The fight is over: hold fire.</summary>
    public static bool Holds => Hook is { } hook && hook();
}

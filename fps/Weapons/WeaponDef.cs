using Defuse.Fps.Items;

namespace Defuse.Fps.Weapons;

/// <summary>
/// What a firearm is, apart from its model and its state: shared by the weapon, its shooter and its reloader.
/// </summary>
/// <param name="Name">Shown to the player.</param>
/// <param name="Type">The kind of weapon, such as "Pistol" or "Sniper", published as the current weapon type.</param>
/// <param name="FireRate">Shots a second at most.</param>
/// <param name="Damage">Damage of each projectile.</param>
/// <param name="Spread">The largest angle in degrees between a projectile and the aim.</param>
/// <param name="ProjectilesPerShot">Projectiles each shot fires (pellets of a shotgun).</param>
/// <param name="ClipSize">Rounds a full clip holds; each shot uses one.</param>
/// <param name="Range">How far a projectile's ray reaches, in metres.</param>
/// <param name="ImpactForce">The impulse each projectile gives a rigid body it hits, in newton seconds.</param>
/// <param name="ReloadSeconds">How long a reload takes.</param>
/// <param name="Automatic">Keeps firing while the trigger is held; otherwise each shot needs a new press.</param>
/// <param name="Recoil">Degrees the view kicks up with each shot.</param>
/// <param name="AmmoType">The units a reload takes from the inventory; null reloads without taking any.</param>
/// <param name="Sound">Played with each shot.</param>
/// <param name="ZoomFieldOfView">The camera's field of view while zoomed, in degrees.</param>
public sealed record WeaponDef(
    string Name,
    string Type,
    float FireRate,
    float Damage,
    float Spread,
    int ProjectilesPerShot,
    int ClipSize,
    float Range,
    float ImpactForce,
    float ReloadSeconds,
    bool Automatic,
    float Recoil,
    UnitType? AmmoType,
    AudioClip? Sound = null,
    float ZoomFieldOfView = 40f)
{
    /// <summary>Seconds between two shots.</summary>
    public float FireInterval => 1f / FireRate;

    /// <summary>
    /// This definition with every value the components cannot use replaced by a safe one, with one warning
    /// naming each; the same instance when nothing needed replacing.
    /// </summary>
    public WeaponDef Checked(string owner)
    {
        var d = this;
        if (!(FireRate > 0f) || !float.IsFinite(FireRate))
            d = Fix(d with { FireRate = 1f }, owner, $"fire rate {FireRate} is not positive; using 1 a second");
        if (!float.IsFinite(Damage) || Damage < 0f)
            d = Fix(d with { Damage = 0f }, owner, $"damage {Damage} is not a damage; using 0");
        if (!float.IsFinite(Spread) || Spread < 0f || Spread >= 90f)
            d = Fix(d with { Spread = float.IsFinite(Spread) ? Math.Clamp(Spread, 0f, 89f) : 0f }, owner, $"spread {Spread} is outside 0 to 89 degrees");
        if (ProjectilesPerShot < 1)
            d = Fix(d with { ProjectilesPerShot = 1 }, owner, $"{ProjectilesPerShot} projectiles a shot; using 1");
        if (ClipSize < 1)
            d = Fix(d with { ClipSize = 1 }, owner, $"clip size {ClipSize}; using 1");
        if (!(Range > 0f) || float.IsNaN(Range))
            d = Fix(d with { Range = 100f }, owner, $"range {Range} is not positive; using 100");
        if (!float.IsFinite(ImpactForce) || ImpactForce < 0f)
            d = Fix(d with { ImpactForce = 0f }, owner, $"impact force {ImpactForce}; using 0");
        if (!float.IsFinite(ReloadSeconds) || ReloadSeconds < 0f)
            d = Fix(d with { ReloadSeconds = 1f }, owner, $"reload time {ReloadSeconds}; using 1 second");
        if (!float.IsFinite(Recoil))
            d = Fix(d with { Recoil = 0f }, owner, $"recoil {Recoil}; using 0");
        return d;
    }

    private static WeaponDef Fix(WeaponDef fixedDef, string owner, string message)
    {
        Log.Warn($"{owner}: weapon '{fixedDef.Name}': {message}.");
        return fixedDef;
    }

    /// <summary>The weapon kind the hub publishes: no weapon.</summary>
    public const int NoWeaponKind = 0;

    /// <summary>The weapon kind the hub publishes: a firearm.</summary>
    public const int FirearmKind = 1;

    /// <summary>The weapon kind the hub publishes: a melee weapon.</summary>
    public const int MeleeKind = 2;

    /// <summary>The kind as a number for the hub: melee weapons are 2, firearms 1.</summary>
    public int KindCode => Type is "Melee" or "Knife" ? MeleeKind : FirearmKind;
}

using Defuse.Fps.Items;

namespace Defuse.Fps.Weapons;

/// <summary>
/// The firearms the player can carry, by weapon number: number n is entry n − 1 of <see cref="All"/>, in the order
/// of the game's weapon list (pistol, rifle, shotgun, SMG, sniper rifle, machine gun). The models are content's.
/// </summary>
public static class WeaponTable
{
    /// <summary>The rounds every firearm here loads; one shared kind keeps top-ups simple.</summary>
    public static readonly UnitType Bullets = new("Bullets", 999);

    public static readonly WeaponDef Pistol = new("Pistol", "Pistol", FireRate: 4f, Damage: 25f, Spread: 1f, ProjectilesPerShot: 1,
        ClipSize: 12, Range: 100f, ImpactForce: 2f, ReloadSeconds: 1.2f, Automatic: false, Recoil: 1.5f, AmmoType: Bullets, ZoomFieldOfView: 50f);

    public static readonly WeaponDef Rifle = new("Assault Rifle", "Rifle", FireRate: 10f, Damage: 20f, Spread: 2f, ProjectilesPerShot: 1,
        ClipSize: 30, Range: 200f, ImpactForce: 3f, ReloadSeconds: 2f, Automatic: true, Recoil: 1f, AmmoType: Bullets, ZoomFieldOfView: 40f);

    public static readonly WeaponDef Shotgun = new("Shotgun", "Shotgun", FireRate: 1.2f, Damage: 12f, Spread: 6f, ProjectilesPerShot: 8,
        ClipSize: 8, Range: 40f, ImpactForce: 1.5f, ReloadSeconds: 2.5f, Automatic: false, Recoil: 4f, AmmoType: Bullets, ZoomFieldOfView: 50f);

    public static readonly WeaponDef Smg = new("SMG", "SMG", FireRate: 14f, Damage: 12f, Spread: 3f, ProjectilesPerShot: 1,
        ClipSize: 35, Range: 80f, ImpactForce: 1.5f, ReloadSeconds: 1.8f, Automatic: true, Recoil: 0.6f, AmmoType: Bullets, ZoomFieldOfView: 45f);

    public static readonly WeaponDef Sniper = new("Sniper Rifle", "Sniper", FireRate: 0.8f, Damage: 100f, Spread: 0f, ProjectilesPerShot: 1,
        ClipSize: 5, Range: 500f, ImpactForce: 8f, ReloadSeconds: 3f, Automatic: false, Recoil: 6f, AmmoType: Bullets, ZoomFieldOfView: 15f);

    public static readonly WeaponDef MachineGun = new("Machine Gun", "MachineGun", FireRate: 12f, Damage: 18f, Spread: 3.5f, ProjectilesPerShot: 1,
        ClipSize: 100, Range: 150f, ImpactForce: 3f, ReloadSeconds: 4f, Automatic: true, Recoil: 0.8f, AmmoType: Bullets, ZoomFieldOfView: 40f);

    /// <summary>Entry n − 1 is weapon number n.</summary>
    public static readonly IReadOnlyList<WeaponDef> All = [Pistol, Rifle, Shotgun, Smg, Sniper, MachineGun];

    /// <summary>The weapon with this number (1 and up), or null when there is none.</summary>
    public static WeaponDef? ByNumber(int number) => number >= 1 && number <= All.Count ? All[number - 1] : null;

    /// <summary>The first weapon of this type, or null.</summary>
    public static WeaponDef? ByType(string type)
    {
        foreach (var d in All)
            if (d.Type == type)
                return d;
        return null;
    }
}

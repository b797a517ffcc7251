using Defuse.Fps.Items;
using Defuse.Fps.Weapons;

namespace Defuse.Game.Level;

/// <summary>
/// Hands the player the weapons unlocked so far, with the one chosen in the armoury first, and tops up the
/// player's ammunition when the level starts.
/// </summary>
public sealed class GunsChecker : Behaviour
{
    /// <summary>Units of ammunition added at each level start.</summary>
    public const int TopUp = 100;

    /// <summary>The player; carries the framework's inventory.</summary>
    public SceneObject player = null!;

    /// <summary>Ammunition types; entry 0, a unit type, is topped up at start.</summary>
    public ItemType[] unit_item = [];

    private Inventory? PI;

    /// <summary>The weapon number wielded first, from 1; 0 before the loadout is handed out.</summary>
    public int FirstWeapon { get; private set; }

    /// <summary>
    /// Runs at wake rather than start: the player is still switched off then, so its weapon handler has not yet
    /// picked the weapon to raise.
    /// </summary>
    protected override void Wake()
    {
        if (player?.GetComponent<WeaponHandler>() is not { } handler)
            return;
        var weapons = handler.Weapons;
        var (open, chosen) = Loadout.Stored(weapons.Count);
        for (var i = 0; i < weapons.Count; i++)
        {
            if (Loadout.IsOpen(i, open))
                handler.Inventory.GiveWeapon(weapons[i].Number);
            else
                handler.Inventory.TakeWeapon(weapons[i].Number);
        }
        FirstWeapon = weapons.Count > 0 ? weapons[chosen].Number : 0;
        handler.StartWeapon = FirstWeapon;
        // Should the player already be up (a level that starts without its story), raise the chosen weapon now.
        if (handler.CurrentWeapon is { } current && current.Number != FirstWeapon && handler.Player is { } hub)
            hub.SetWeapon.TryStart(FirstWeapon);
    }

    protected override void Start()
    {
        PI = player?.GetComponent<Inventory>();
        if (PI is null)
        {
            Log.Warn($"{SceneObject.Name}: the player is missing or has no inventory; no ammunition is topped up");
            return;
        }
        if (unit_item is not [UnitType ammunition, ..])
        {
            Log.Warn($"{SceneObject.Name}: entry 0 of unit_item is not an ammunition type; no ammunition is topped up");
            return;
        }
        PI.AddUnits(ammunition, TopUp);
    }
}

using Defuse.Fps.Items;

namespace Defuse.Game.Level;

/// <summary>Tops up the player's ammunition when the level starts.</summary>
public sealed class GunsChecker : Behaviour
{
    /// <summary>Units of ammunition added at each level start.</summary>
    public const int TopUp = 100;

    /// <summary>The player; carries the framework's inventory.</summary>
    public SceneObject player = null!;

    /// <summary>Ammunition types; entry 0, a unit type, is topped up at start.</summary>
    public ItemType[] unit_item = [];

    private Inventory? PI;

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

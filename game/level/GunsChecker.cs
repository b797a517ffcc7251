using Defuse.Fps.Items;

namespace Defuse.Game.Level;

/// <summary>Tops up the player's ammunition when the level starts.</summary>
public sealed class GunsChecker : Behaviour
{
    public const int TopUp = 100;

    /// <summary>The player; carries the framework's inventory.</summary>
    public SceneObject player = null!;

    /// <summary>Ammunition types; entry 0 is topped up at start.</summary>
    public UnitType[] unit_item = [];

    private Inventory? PI;

    protected override void Start()
    {
        PI = player.GetComponent<Inventory>();
        if (PI is null || unit_item.Length == 0)
        {
            Log.Warn($"{SceneObject.Name}: no inventory or no ammunition type to top up");
            return;
        }
        PI.AddUnits(unit_item[0], TopUp);
    }
}

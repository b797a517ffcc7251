using Defuse.Fps.Weapons;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The game's changes to the framework's steps, filled in when a level wakes: a reload always ends the
/// scope's zoom state and puts the weapon camera back first.
/// </summary>
public static class GameHooks
{
    public static void Install()
    {
        WeaponReloader.ReloadStarting = static () =>
        {
            GameManager.Instance.zoomState = false;
            Game_Controller.Static?.SetWeaponCamera();
        };
    }
}

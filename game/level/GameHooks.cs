using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The game's changes to the framework's steps, filled in when a level wakes: a reload always ends the scope's
/// zoom state and puts the weapon camera back first; a dying enemy sounds the shared death sound and counts one
/// kill; a destroyed bomb blacks the level out; turret bullets aim from higher up and hits on soldiers bleed; once
/// the level is won or lost, nothing fires at the player and no bullet hurts it.
/// </summary>
public static class GameHooks
{
    /// <summary>The scene object whose audio source is the shared enemy death sound.</summary>
    public const string DeathSoundObject = "DeathSound";

    public static void Install()
    {
        WeaponReloader.ReloadStarting = static () =>
        {
            GameManager.Instance.zoomState = false;
            Game_Controller.Static?.SetWeaponCamera();
        };
        DamageHandler.DeathHook = EnemyDied;
        DamageHandler.DeathObjectHook = null;
        DamageHandler.RemovalHook = BombDestroyed;
        Bullet.RayOriginHook = BulletImpacts.RayOrigin;
        Bullet.HitHook = BulletImpacts.Hit;
        Ceasefire.Hook = LevelDecided;
    }

    /// <summary>The level's outcome is decided: won (a mode-1 win under way counts) or lost.</summary>
    public static bool LevelDecided() => GameManager.Instance.gameover || GameManager.Instance.win;

    /// <summary>
    /// Counts the kill once per dying enemy, whatever its death objects: the level's target is the number of its
    /// soldiers, and a soldier with two death objects (or none) is still one soldier.
    /// </summary>
    public static void EnemyDied(DamageHandler handler)
    {
        if (!handler.CompareTag(Tags.Enemy))
            return;
        SceneObject.Find(DeathSoundObject)?.GetComponent<AudioSource>()?.Play();
        GameManager.Instance.EnemyCounter++;
    }

    public static void BombDestroyed(DamageHandler handler)
    {
        if (handler.CompareTag(Tags.Bomb))
            GamePlayScript.Static?.BlackOut();
    }
}

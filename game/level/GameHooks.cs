using Defuse.Fps.Core;
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The game's changes to the framework's steps, listened for while a level's scene lives: a reload always ends the
/// scope's zoom state and puts the weapon camera back first; a dying enemy sounds the shared death sound and counts
/// one kill (a destroyed bomb is the gameplay screen's own listener: it blacks the level out); turret bullets aim from higher up and hits on soldiers bleed; in
/// the first seconds of the fight, and once the level is won or lost, nothing fires at the player and no bullet hurts it.
/// </summary>
public static class GameHooks
{
    /// <summary>The scene object whose audio source is the shared enemy death sound.</summary>
    public const string DeathSoundObject = "DeathSound";

    /// <summary>
    /// Adds the game's listeners to the running game's framework hooks, belonging to <paramref name="level"/>: they
    /// leave with it (and so with its scene), and the next level adds its own.
    /// </summary>
    public static void Install(Game_Controller level)
    {
        var hooks = FrameworkHooks.Current;
        hooks.ReloadStarting.Add(level, _ =>
        {
            GameManager.Instance.zoomState = false;
            level.SetWeaponCamera();
        });
        hooks.Death.Add(level, EnemyDied);
        // The impacts say where a bullet's ray starts; here that becomes a move of the start the framework offers.
        hooks.RayOrigin.Add(level, static (bullet, at) => at + (BulletImpacts.RayOrigin(bullet) - bullet.Transform.Position));
        hooks.Hit.Add(level, BulletImpacts.Hit);
        hooks.Ceasefire.Add(level, static () => LevelDecided() || Opening());
    }

    /// <summary>
    /// Seconds from the story's OK in which no enemy fires: a player new to a map gets the time to look round, find
    /// the mini-map and take a first step before the first shot (a soldier that spots the player in them still
    /// takes its aim delay after they end).
    /// </summary>
    public const float OpeningSeconds = 5f;

    /// <summary>Whether the fight began less than <see cref="OpeningSeconds"/> ago.</summary>
    public static bool Opening() => GamePlayScript.Static is { } screen && Time.GameTime - screen.PlayBegan < OpeningSeconds;

    /// <summary>The level's outcome is decided: won (a mode-1 win under way counts) or lost.</summary>
    public static bool LevelDecided() => LevelOutcome.Current.IsDecided;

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
}

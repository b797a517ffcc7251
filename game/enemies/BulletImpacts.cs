using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// The game's changes to the framework bullet: a turret's bullet tagged <see cref="TurretBulletTag"/> casts its
/// ray from 1.2 m higher, an enemy's bullet (tagged <see cref="EnemyBulletTag"/>) that meets another enemy stops there
/// without harm, and every other hit of a soldier leaves a copy of <see cref="blood"/> at the hit point (a pooled
/// one, back in the pool once its particles have played out).
/// </summary>
public static class BulletImpacts
{
    public const string TurretBulletTag = "TurretBullet";

    public const string LevelTurretBulletTag = "AITurretBullet1";

    /// <summary>The tag of the bullets of soldiers and turrets.</summary>
    public const string EnemyBulletTag = "EnemyBullet";

    /// <summary>The tags of the enemies' own objects that can be hurt: soldiers, and the mounted guns and turrets.</summary>
    private static readonly string[] EnemyTags = [Tags.Enemy, SimpleTurret.TiltingTag];

    /// <summary>The longest a blood effect stays out, however long its particles play.</summary>
    public const float BloodMaxSeconds = 5f;

    public static readonly Vector3 TurretRayRaise = new(0f, 1.2f, 0f);

    /// <summary>The tags of soldiers, whose hits bleed.</summary>
    public static readonly string[] SoldierTags = [Tags.Enemy, "Enemy1", "Enemy2", "Companion"];

    /// <summary>The blood effect spawned where a soldier is hit; the scene sets it. It belongs to the running game.</summary>
    public static Prefab? blood
    {
        get => Runtime.Current?.Service<State>().Blood;
        set
        {
            if (Runtime.Current is { } runtime)
                runtime.Service<State>().Blood = value;
        }
    }

    public static Vector3 RayOrigin(Bullet bullet) =>
        bullet.CompareTag(TurretBulletTag) ? bullet.Transform.Position + TurretRayRaise : bullet.Transform.Position;

    /// <summary>Spawns the blood for a hit of a soldier; the usual impact always follows.</summary>
    public static bool Hit(BulletHit hit)
    {
        // An enemy's shots pass through its own soldier only; one that meets a comrade must not count a kill for the player.
        if (hit.Bullet.CompareTag(EnemyBulletTag) && HurtsEnemy(hit))
            return false;
        if (!IsSoldier(hit.HitObject))
            return true;
        var state = Runtime.Current?.Service<State>();
        if (state?.Blood is not { } template)
        {
            if (state is { Warned: false })
            {
                state.Warned = true;
                Log.Warn("bullet impacts: no blood template is set, so hits on soldiers do not bleed");
            }
            return true;
        }
        // Soldiers are hit all fight long: the blood comes from the pool and goes back once it has played.
        ShotPool.Current.Spawn(template, hit.Hit.Point, Quaternion.Identity).ReturnWhenParticlesDone(BloodMaxSeconds);
        return true;
    }

    /// <summary>The running game's blood template and whether its absence has been reported.</summary>
    private sealed class State : IRuntimeService<State>
    {
        public Prefab? Blood { get; set; }

        public bool Warned { get; set; }

        public static State Create(Runtime runtime) => new();
    }

    private static bool HurtsEnemy(BulletHit hit)
    {
        if (hit.Hit.Collider.GetComponentInParent<DamageHandler>() is not { } handler)
            return false;
        foreach (var tag in EnemyTags)
            if (handler.CompareTag(tag))
                return true;
        return false;
    }

    private static bool IsSoldier(SceneObject o)
    {
        foreach (var tag in SoldierTags)
            if (o.CompareTag(tag))
                return true;
        return false;
    }
}

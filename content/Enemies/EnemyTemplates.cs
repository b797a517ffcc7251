using Defuse.Content.Levels;

namespace Defuse.Content.Enemies;

/// <summary>
/// Builds a map's enemies from its placements: soldiers of each kind with their controllers, gun, health,
/// health bar, limb IK and one death object, turrets, and the spawners of its waves.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>Builds one placed enemy under <paramref name="parent"/> (the level's objects, inactive until the level is shown).</summary>
    public static SceneObject Build(EnemyPlacement placement, Transform parent)
    {
        var o = new SceneObject($"{placement.Kind}", parent);
        o.Transform.LocalPosition = placement.Position;
        o.Transform.LocalEulerAngles = new Vector3(0f, placement.Yaw, 0f);
        return o;
    }

    /// <summary>Builds one wave's spawner under <paramref name="parent"/>.</summary>
    public static SceneObject Spawner(SpawnerPlacement placement, Transform parent)
    {
        var o = new SceneObject("EnemySpawner", parent);
        o.Transform.LocalPosition = placement.Position;
        return o;
    }

    /// <summary>Soldier kinds count toward the kill target; turrets do not.</summary>
    public static bool IsSoldier(EnemyKind kind) => kind != EnemyKind.Turret;
}

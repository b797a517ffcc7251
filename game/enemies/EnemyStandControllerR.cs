using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>A standing soldier behind a mounted gun: the gun, <see cref="turretGun"/>, carries the turret and aims on its own while the soldier only faces the player.</summary>
public sealed class EnemyStandControllerR : EnemyStandController
{
    /// <summary>The mounted gun: carries the turret and its shooter.</summary>
    public SceneObject? turretGun;

    protected override SimpleTurret? Turret => turretGun?.GetComponent<SimpleTurret>();
}

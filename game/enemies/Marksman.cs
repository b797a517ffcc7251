using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// The trigger finger of a soldier's or a turret's gun. The <see cref="turret"/> turns and says when its target is in
/// its fire angle and range; the marksman fires its <see cref="shooter"/> (switched off, so that the turret never
/// fires it on its own) only while the line from the muzzle to the target's body is clear, once the aim delay after
/// spotting it has passed, with the spread widened by range and the target's crossing speed and the damage scaled by
/// the difficulty (see <see cref="Marksmanship"/>, <see cref="DifficultyScale"/>). Its bullets name the shooter's
/// <see cref="ProjectileShooter.IgnoreRoot"/>, the soldier or the turret, as their source.
/// </summary>
public sealed class Marksman : Behaviour
{
    public SimpleTurret? turret;

    public ProjectileShooter? shooter;

    /// <summary>The gun's own spread in degrees, before range, movement and difficulty.</summary>
    public float spread = 4f;

    /// <summary>Damage of a hit before the difficulty.</summary>
    public float damage = 3f;

    private Marksmanship _aim;

    /// <summary>The game time from which it may fire at what it sees now.</summary>
    public float ReadyAt => _aim.ReadyAt;

    protected override void Start()
    {
        if (shooter is not null)
            shooter.Enabled = false;
    }

    protected override void Update()
    {
        if (turret is not { IsActiveAndEnabled: true } || shooter is null || turret.Target is not { } target || !EnemyParts.IsLive(target.SceneObject))
            return;
        var own = shooter.IgnoreRoot ?? shooter.Transform.Root;
        var muzzle = (shooter.Muzzle ?? shooter.Transform).Position;
        var aimPoint = Marksmanship.AimPoint(target);
        // A turret always has the player in hand: it spots the player only within its reach and in clear sight.
        var inReach = !(turret.Range > 0f) || Vector3.Distance(aimPoint, turret.Transform.Position) <= turret.Range;
        var clear = inReach && Marksmanship.ClearLine(muzzle, aimPoint, target, own);
        var scale = DifficultyScale.Current;
        if (!_aim.Track(target, aimPoint, clear, Time.GameTime, scale.Delay) || !turret.CanFire || !shooter.Ready)
            return;
        shooter.Spread = _aim.Spread(spread, scale.Spread, muzzle, aimPoint);
        shooter.Damage = damage * scale.Damage;
        shooter.Fire();
    }
}

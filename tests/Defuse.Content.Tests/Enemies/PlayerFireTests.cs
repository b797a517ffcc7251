using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

/// <summary>The player's rifle, fired with the mouse, hits what its crosshair is on.</summary>
public sealed class PlayerFireTests
{
    [Fact]
    public void A_cover_soldier_that_has_stood_up_to_aim_is_hit_by_the_players_fire()
    {
        using var range = new FiringRange();
        var feet = range.OpenSpot(4f);
        var soldier = range.Place(EnemyKind.Cover, feet, range: 10f);
        var cover = soldier.GetComponent<CoverShootAI>()!;
        var anim = soldier.GetComponent<Animator>()!;
        var turret = soldier.GetComponent<SimpleTurret>()!;
        var health = soldier.GetComponent<DamageHandler>()!;
        // Through one duck and up again: it aims, and has not begun to fire.
        Assert.True(range.Game.RunUntil(() => cover.InCycle && anim.IsInState("Shoot"), 5f), "the soldier never stood up to aim");
        Assert.False(turret.Enabled);

        range.Fire(0.6f, () => soldier.Transform.FindDeep("TorsoPart")!.Position);

        Assert.True(health.CurrentHealth < health.MaxHealth, $"{range.Shooter.ShotsFired} shots at an aiming soldier 4 m off took nothing off it");
    }
}

/*
 * Fires the player's rifle at a soldier in a FiringRange and checks that the soldier's health
 * drops. Each test finds an open spot, places the soldier there and brings about the awkward
 * moment or obstacle before it calls Fire. The point to aim at is passed as a function, so it can
 * follow the soldier's torso as the body moves.
 */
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
        // The gun still being off shows the soldier is caught between standing up and its first
        // shot.
        Assert.False(turret.Enabled);

        range.Fire(0.6f, () => soldier.Transform.FindDeep("TorsoPart")!.Position);

        Assert.True(health.CurrentHealth < health.MaxHealth, $"{range.Shooter.ShotsFired} shots at an aiming soldier 4 m off took nothing off it");
    }

    [Fact]
    public void A_soldier_aimed_at_over_a_sill_that_the_barrels_path_would_clip_is_hit()
    {
        using var range = new FiringRange();
        var feet = range.OpenSpot(6f);
        // Too short a reach to fight back: it stands idle.
        var soldier = range.Place(EnemyKind.Stand, feet, range: 1f);
        var health = soldier.GetComponent<DamageHandler>()!;
        Vector3 Chest() => soldier.Transform.FindDeep("TorsoPart")!.Position;
        // Aims and steps before anything is measured, since the muzzle's place depends on where
        // the player looks.
        range.Aim(Chest());
        range.Game.Step(3);

        // A sill 1.5 m out whose top lies between the eye's line to the chest and the barrel's.
        var eye = range.Eye.Position;
        var muzzle = range.Shooter.ProjectileSpawnPoint!.Position;
        var chest = Chest();
        var flat = Vector3.Normalize((chest - eye) with { Y = 0f });
        // Gives the height of the straight line from a point to the chest, at a distance measured
        // level from the eye. With the eye at 1.6 m and the chest at 1.2 m, 6 m off, the eye's
        // line at 1.5 m is 1.6 - 0.4 * 1.5 / 6 = 1.5. A muzzle at 1.4 m and 0.5 m ahead gives 1.4
        // - 0.2 * 1 / 5.5, about 1.36.
        float HeightAt(Vector3 from, float along) =>
            from.Y + (chest.Y - from.Y) * (along - Vector3.Dot(from - eye, flat)) / Vector3.Dot(chest - from, flat);
        var eyeLine = HeightAt(eye, 1.5f);
        var barrelLine = HeightAt(muzzle, 1.5f);
        // The sill's top needs a gap to lie in; with less than 5 cm the test would not show what
        // it is meant to.
        Assert.True(eyeLine - barrelLine > 0.05f, $"the barrel's line {barrelLine:0.000} is not under the eye's {eyeLine:0.000}");
        var top = (eyeLine + barrelLine) / 2f;
        var sill = new SceneObject("Sill", range.Level);
        // Centred at half its height, the box reaches from y 0 up to exactly the chosen top.
        sill.Transform.Position = (eye + flat * 1.5f) with { Y = top / 2f };
        sill.Transform.Rotation = MathUtil.LookRotation(flat);
        sill.AddComponent(new BoxCollider { Size = new Vector3(2f, top, 0.1f) });
        range.Game.Step();

        range.Fire(0.5f, Chest);

        Assert.True(health.CurrentHealth < health.MaxHealth, $"{range.Shooter.ShotsFired} shots over the sill took nothing off the soldier");
    }
}

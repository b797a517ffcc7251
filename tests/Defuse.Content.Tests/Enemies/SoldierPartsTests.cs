/*
 * Checks the smaller parts around a soldier: the health bar's fill, the way the bar turns, limb
 * IK, and what a bullet does when it strikes something. Most tests place a soldier in an arena,
 * change one input, step a frame so that the components catch up, and read the result. The blood
 * template is a static field on BulletImpacts, shared by whatever runs in the process, so both
 * bullet tests set it themselves before firing.
 */
using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class SoldierPartsTests
{
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(0.5f, 0.6f)]
    public void The_health_bar_follows_the_health_and_keeps_its_last_fill_at_one_or_less(float health, float fill)
    {
        // The bar is first brought to 60 of 100, a fill of 0.6. Health of 50 then gives 0.5, but
        // health of 0.5 leaves the bar at 0.6 and not at 0.005, because values of one or less are
        // not drawn.
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -5f));
        var handler = soldier.GetComponent<DamageHandler>()!;
        handler.MaxHealth = 100f;
        handler.CurrentHealth = 60f;
        arena.Step();
        var bar = soldier.GetComponentInChildren<EnemyHealthController>()!;
        var image = bar.filling!.GetComponent<Image>()!;
        Assert.Equal(0.6f, image.FillAmount, 4);
        handler.CurrentHealth = health;
        arena.Step();
        Assert.Equal(fill, image.FillAmount, 4);
    }

    [Fact]
    public void The_bar_turns_with_the_player_and_not_with_where_the_player_stands()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -5f), range: 1f);
        var bar = soldier.GetComponentInChildren<BillboardBar>()!;
        arena.Player.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        arena.Step();
        // A dot product above 0.999 means the two directions differ by less than about 2.6
        // degrees.
        Assert.True(Vector3.Dot(bar.Transform.Forward, arena.Player.Transform.Forward) > 0.999f);
        var turned = bar.Transform.Rotation;
        arena.Player.Transform.Position += new Vector3(3f, 0f, 2f);
        arena.Step();
        // The player has moved but not turned, so the rotation must be exactly the same. A bar
        // that looked towards the player's position would have swung round.
        Assert.Equal(turned, bar.Transform.Rotation);
        // The bar takes its camera from the player's first child.
        Assert.Same(arena.Player.Transform.GetChild(0).SceneObject.GetComponent<Camera>(), bar.m_Camera);
    }

    [Fact]
    public void Limb_ik_off_leaves_the_hands_to_the_grip_and_on_pulls_the_left_hand_to_its_point()
    {
        using var arena = new Arena();
        var rig = new SceneObject("Rig");
        var animator = Content.Characters.SoldierRig.Build(rig.Transform);
        var point = new SceneObject("LeftPoint");
        point.Transform.Position = new Vector3(0.3f, 1.2f, -0.4f);
        var ik = animator.SceneObject.AddComponent(new IKControl { player = animator.Transform });
        // Only the left hand gets a point; the other three limbs have none.
        ik.IKPoints = new IKPoints { leftHand = point.Transform };
        arena.Step();
        // With the switch off the limb IK only zeroes the right hand's weights, which claims nothing, so the
        // soldier's own grip keeps both hands on the rifle.
        Assert.Equal(1f, animator.GetIkPositionWeight(AvatarGoal.RightHand));
        Assert.Equal(1f, animator.GetIkPositionWeight(AvatarGoal.LeftHand));
        Assert.Equal(0f, animator.GetIkPositionWeight(AvatarGoal.LeftFoot));

        // Switching on gives all four limbs full weight, even those without a point, but only the
        // left hand has a position to check.
        ik.ikActive = true;
        arena.Step();
        foreach (var goal in new[] { AvatarGoal.RightHand, AvatarGoal.LeftHand, AvatarGoal.RightFoot, AvatarGoal.LeftFoot })
            Assert.Equal(1f, animator.GetIkPositionWeight(goal));
        Assert.Equal(point.Transform.Position, animator.GetIkPosition(AvatarGoal.LeftHand));
    }

    [Fact]
    public void A_turret_bullet_casts_from_higher_up_and_only_soldier_hits_bleed()
    {
        using var arena = new Arena();
        BulletImpacts.blood = new Prefab("Blood", static () => new SceneObject("Blood"));
        // A low wall at heights 1 to 2, three metres ahead of a muzzle at height 0.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, -3f);
        // Centred at 1.5 and one metre high, the wall leaves a gap of one metre beneath it, which
        // a ray at muzzle height passes through.
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 1f, 0.3f) });
        // The player stands behind the muzzle, out of the way of shots that fly towards -z.
        arena.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        arena.Step();
        Bullet Fire(string? tag) => Bullet.Spawn(null, new Vector3(0f, 0f, 0.5f), Quaternion.Identity, null, 1f, 10f, 0f, tag: tag);
        // With this tag the ray starts high enough to meet the wall. The level turret's tag and no
        // tag at all keep it at height 0, where it goes underneath.
        Assert.Same(wall, Fire(BulletImpacts.TurretBulletTag).Hit?.HitObject);
        Assert.Null(Fire(BulletImpacts.LevelTurretBulletTag).Hit);
        Assert.Null(Fire(null).Hit);
        arena.Step();
        // The wall was hit once, yet no blood may appear, since it is not a soldier.
        Assert.Null(SceneObject.Find("Blood"));

        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -6f));
        arena.Step();
        // Fired at height 0.5, the shot passes under the wall, which is still standing, and
        // reaches the soldier behind it.
        var shot = Bullet.Spawn(null, new Vector3(0f, 0.5f, 0.5f), Quaternion.Identity, null, 1f, 20f, 0f);
        Assert.Same(soldier, shot.Hit?.HitObject);
        var blood = SceneObject.Find("Blood");
        Assert.NotNull(blood);
        Assert.Equal(shot.Hit!.Value.Hit.Point, blood.Transform.Position);
        // The blood appears at the point of impact but keeps no trace of the surface's direction.
        Assert.Equal(Quaternion.Identity, blood.Transform.Rotation);
    }

    [Fact]
    public void Without_a_blood_template_hits_on_soldiers_log_once_and_still_hurt()
    {
        using var arena = new Arena();
        BulletImpacts.blood = null;
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -6f));
        arena.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        arena.Step();
        var handler = soldier.GetComponent<DamageHandler>()!;
        for (var i = 0; i < 3; i++)
            Bullet.Spawn(null, new Vector3(0f, 1f, 0.5f), Quaternion.Identity, null, 5f, 20f, 0f);
        // Three hits of 5 take 15 points, so the missing template costs only the effect and not
        // the damage.
        Assert.Equal(handler.MaxHealth - 15f, handler.CurrentHealth);
        // Three hits without a template must still leave a single line in the log.
        Assert.Single(arena.Host.Log.Lines, l => l.Contains("no blood template", StringComparison.Ordinal));
    }
}

/*
 * Checks when a SimpleTurret turns, fires and holds fire, and who its bullets hurt. The Turret
 * helper builds body, shooter and turret; a test then sets Target and steps the host, which drives
 * the turret, and counts ShotsFired or reads health. With a shot each 0.5 s at 25 damage, the
 * length of a step decides how many shots are expected. The limits tested are line of sight,
 * range, aim angle, tag, a missing target and the ceasefire.
 */
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class SimpleTurretTests
{
    /// <summary>
    /// The default tag doesn't tilt, so a target at another height needs TiltingTag.
    /// </summary>
    private static SimpleTurret Turret(Vector3 position, string tag = "Untagged", float aimSpeed = 180f, float fireAngle = 10f)
    {
        var o = new SceneObject("Turret") { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var shooter = o.AddComponent<ProjectileShooter>();
        shooter.Damage = 25f;
        // Without spread each shot goes straight along the aim, so hits and health can be given as
        // exact numbers.
        shooter.Spread = 0f;
        shooter.FireInterval = 0.5f;
        return o.AddComponent(new SimpleTurret { AimSpeed = aimSpeed, FireAngle = fireAngle });
    }

    [Fact]
    public void By_default_it_fires_at_any_distance_and_through_walls_and_a_destroyed_target_reads_as_none()
    {
        using var host = HeadlessHost.StartEmpty();
        var turret = Turret(new Vector3(0f, 1f, 0f));
        var target = PlayerRig.Target(new Vector3(0f, 1f, -200f), new Vector3(0.6f, 1.8f, 0.6f), health: 1000f);
        PlayerRig.Wall(new Vector3(0f, 1f, -5f), new Vector3(3f, 3f, 0.3f));
        turret.Target = target.Transform;

        // Shorter than the 0.5 s interval, so exactly one shot fits.
        host.StepSeconds(0.3f);
        Assert.True(turret.CanFire);
        Assert.Equal(1, turret.Shooter!.ShotsFired);

        SceneObject.Destroy(target.SceneObject);
        host.Step();
        // The reference was never cleared by the test; the property itself reads as null once the
        // target is destroyed.
        Assert.Null(turret.Target);
        var shots = turret.Shooter.ShotsFired;
        host.StepSeconds(1f);
        Assert.Equal(shots, turret.Shooter.ShotsFired);
        Assert.False(turret.CanFire);
    }

    [Fact]
    public void With_line_of_sight_on_it_fires_only_with_the_target_in_view_and_kills_it()
    {
        using var host = HeadlessHost.StartEmpty();
        var turret = Turret(new Vector3(0f, 1f, 0f));
        // Off by default, as the test above shows by firing through a wall.
        turret.RequireLineOfSight = true;
        var target = PlayerRig.Target(new Vector3(0f, 1f, -10f), new Vector3(0.6f, 1.8f, 0.6f));
        var wall = PlayerRig.Wall(new Vector3(0f, 1f, -5f), new Vector3(3f, 3f, 0.3f));
        turret.Target = target.Transform;

        host.StepSeconds(2f);
        Assert.Equal(0, turret.Shooter!.ShotsFired);
        Assert.Equal(100f, target.CurrentHealth);

        SceneObject.Destroy(wall.SceneObject);
        // Room for two shots, one as soon as the view is clear and one 0.5 s later: 100 - 2 x 25 =
        // 50.
        host.StepSeconds(0.55f);
        Assert.Equal(2, turret.Shooter.ShotsFired);
        Assert.Equal(50f, target.CurrentHealth);

        // Two more shots fit and take the last 50.
        host.StepSeconds(1f);
        Assert.True(target.IsDead);
        Assert.True(target.SceneObject.IsDestroyed);

        // A target that is gone leaves the turret idle.
        var shots = turret.Shooter.ShotsFired;
        host.StepSeconds(1f);
        Assert.Equal(shots, turret.Shooter.ShotsFired);
    }

    [Fact]
    public void ItTurnsBeforeItFiresAndStopsWithoutATargetOrWhenDisabled()
    {
        using var host = HeadlessHost.StartEmpty();
        // Facing -z, the target stands to the right; 45 degrees a second takes two seconds to come round.
        var turret = Turret(Vector3.Zero, tag: SimpleTurret.TiltingTag, aimSpeed: 45f, fireAngle: 5f);
        var target = PlayerRig.Target(new Vector3(10f, 0f, 0f), Vector3.One, health: 1000f);
        turret.Target = target.Transform;

        // After 1.5 s it has turned 67.5 of the 90 degrees, still 22.5 off and far outside the 5
        // it may fire within.
        host.StepSeconds(1.5f);
        Assert.Equal(0, turret.Shooter!.ShotsFired);
        // Within 5 degrees at 85 / 45 = about 1.9 s, so by 2.5 s it must have fired.
        host.StepSeconds(1f);
        Assert.True(turret.Shooter.ShotsFired > 0);

        turret.Target = null;
        var shots = turret.Shooter.ShotsFired;
        host.StepSeconds(1f);
        // The target is back, so now the disabled state alone holds the fire. The count taken
        // before both pauses covers the two of them.
        turret.Target = target.Transform;
        turret.Enabled = false;
        host.StepSeconds(1f);
        Assert.Equal(shots, turret.Shooter.ShotsFired);
    }

    [Theory]
    [InlineData(SimpleTurret.TiltingTag, true)]
    [InlineData("Enemy", false)]
    public void OnlyATiltingTurretPitchesTowardItsTarget(string tag, bool tilts)
    {
        using var host = HeadlessHost.StartEmpty();
        var turret = Turret(Vector3.Zero, tag: tag, aimSpeed: 20f);
        // As far up as ahead, so a full tilt is 45 degrees, reached at 20 degrees a second in 2.25
        // s.
        var target = PlayerRig.Target(new Vector3(0f, 5f, -5f), Vector3.One);
        turret.Target = target.Transform;

        host.StepSeconds(5f);

        // Forward has length one, so its Y is the sine of the pitch. The clamp keeps a rounding
        // error just over 1 from giving NaN.
        var pitch = MathF.Asin(Math.Clamp(turret.Transform.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        if (tilts)
            Assert.InRange(pitch, 44f, 46f);
        else
            Assert.InRange(pitch, -0.01f, 0.01f);
    }

    [Fact]
    public void With_a_range_it_holds_fire_at_a_target_beyond_it()
    {
        using var host = HeadlessHost.StartEmpty();
        var turret = Turret(new Vector3(0f, 1f, 0f));
        turret.Range = 8f;
        var target = PlayerRig.Target(new Vector3(0f, 1f, -10f), Vector3.One);
        turret.Target = target.Transform;

        host.StepSeconds(1f);
        Assert.Equal(0, turret.Shooter!.ShotsFired);

        // Moves the target from 10 to 7 away, inside the range of 8; the turret needs no new
        // Target to notice.
        target.Transform.Position = new Vector3(0f, 1f, -7f);
        host.StepSeconds(0.2f);
        Assert.Equal(1, turret.Shooter.ShotsFired);
    }

    [Fact]
    public void It_adds_no_damage_handler_so_only_a_turret_built_with_one_can_be_shot_down()
    {
        using var host = HeadlessHost.StartEmpty();
        var gun = Turret(new Vector3(0f, 1f, 0f));
        var mounted = Turret(new Vector3(3f, 1f, 0f));
        var health = mounted.SceneObject.AddComponent(new DamageHandler { MaxHealth = 50f, CurrentHealth = 50f });
        var target = PlayerRig.Target(new Vector3(0f, 1f, -10f), Vector3.One);
        host.Step();
        Assert.Null(gun.GetComponent<DamageHandler>());
        Assert.Null(gun.Health);
        Assert.Same(health, mounted.Health);

        // Four hits of 25 are twice what the mounted turret's 50 health can take, while the plain
        // one has no health to lose.
        for (var i = 0; i < 4; i++)
        {
            Bullet.Spawn(null, new Vector3(0f, 1f, -5f), MathUtil.LookRotation(Vector3.UnitZ), target.SceneObject, 25f, 20f, 0f);
            Bullet.Spawn(null, new Vector3(3f, 1f, -5f), MathUtil.LookRotation(Vector3.UnitZ), target.SceneObject, 25f, 20f, 0f);
        }
        // Destruction shows after a step, so the state of both turrets is read only then.
        host.Step();

        Assert.False(gun.SceneObject.IsDestroyed);
        Assert.True(health.IsDead);
        Assert.True(mounted.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ItsBulletsPassThroughItsOwnBodyAndCarryItsTag()
    {
        using var host = HeadlessHost.StartEmpty();
        var turret = Turret(new Vector3(0f, 1f, 0f));
        // A muzzle inside a shield of the turret's own, in front of its body.
        var muzzle = new SceneObject("Muzzle", turret.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        var shield = new SceneObject("Shield", turret.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        shield.AddComponent<BoxCollider>();
        var bullets = new List<string>();
        Bullet.HitHook.Add(hit =>
        {
            bullets.Add(hit.Bullet.SceneObject.Tag);
            return true;
        });
        host.Step();
        // The muzzle now lies outside the body but within the shield, so only ignoring the
        // turret's children as well lets the bullet out.
        turret.Shooter!.Muzzle = muzzle.Transform;
        turret.Shooter.BulletTag = "TurretBullet";
        var target = PlayerRig.Target(new Vector3(0f, 1f, -10f), Vector3.One);
        // Set last, so that no shot leaves before the muzzle and tag are in place.
        turret.Target = target.Transform;

        host.StepSeconds(0.3f);

        // One entry means that the hook saw no hit on the shield or body before the target.
        Assert.Equal(["TurretBullet"], bullets);
        Assert.Equal(75f, target.CurrentHealth);
    }

    [Fact]
    public void While_the_ceasefire_holds_it_fires_nothing_and_a_bullet_on_its_way_spares_the_player_alone()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var over = true;
        // The hook reads the captured variable at each call, so changing it later ends the
        // ceasefire without touching the hook.
        Ceasefire.Hook.Add(() => over);
        var turret = Turret(new Vector3(0f, 1f, 0f));
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 1f, -6f);
        player.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        var health = player.AddComponent(new PlayerDamageHandler { MaxHealth = 100f });
        var crate = PlayerRig.Target(new Vector3(3f, 1f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        turret.Target = player.Transform;

        host.StepSeconds(1f);
        Assert.Equal(0, turret.Shooter!.ShotsFired);

        // Fired before the end, arriving after it.
        Bullet.Spawn(null, new Vector3(0f, 1f, -1f), MathUtil.LookRotation(-Vector3.UnitZ), null, 30f, 50f, 0f);
        Bullet.Spawn(null, new Vector3(1f, 1f, 0f), MathUtil.LookRotation(Vector3.UnitX), null, 30f, 50f, 0f);
        Assert.Equal(100f, health.CurrentHealth);
        // The crate has a plain DamageHandler and loses its 30: the ceasefire protects the player,
        // not everything that can be hit.
        Assert.Equal(70f, crate.CurrentHealth, 3);

        over = false;
        // The turret takes up fire again by itself, with time for one shot: 100 - 25 = 75.
        host.StepSeconds(0.3f);
        Assert.Equal(1, turret.Shooter.ShotsFired);
        Assert.Equal(75f, health.CurrentHealth, 3);
    }
}

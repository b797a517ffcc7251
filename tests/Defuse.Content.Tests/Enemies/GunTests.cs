/*
 * Checks how an enemy gun picks a target, waits out its aim delay, fires and does damage. Each
 * test builds a Range, whose AILookUpdated supplies the target and the ready time while its
 * FireHandler counts shots and casts them from the muzzle; the test then steps simulated time and
 * reads the pick, the shot count and the health left. Timings are given as ranges because the aim
 * delay varies, between about 0.6 and 1 s, and because picks land on physics steps.
 */
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class GunTests
{
    /// <summary>A gun at 1 m height looking along -z, the player straight ahead of it.</summary>
    private sealed class Range : IDisposable
    {
        public Range(float fireRate = 1f, float distance = 6f)
        {
            Arena = new Arena();
            Arena.Player.Transform.Position = new Vector3(0f, 0f, -distance);
            Soldier = new SceneObject("Soldier") { Tag = "Enemy" };
            Soldier.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
            Soldier.AddComponent(new DamageHandler { MaxHealth = 50f });
            Gun = new SceneObject("Gun", Soldier.Transform) { Tag = "Enemy" };
            Gun.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            var muzzle = new SceneObject("Muzzle", Gun.Transform);
            // Only 0.1 m ahead of the gun's centre, so the muzzle lies inside the soldier's 0.35 m
            // capsule and each ray has to leave through the shooter's own body.
            muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
            Fire = Gun.AddComponent(new FireHandler { damage = 10f, range = 20f, fireRate = fireRate, firePoint = muzzle });
            // The search reaches 30 m but a shot only 20 m, so a test with a larger distance could
            // get a pick without any hits.
            Look = Gun.AddComponent(new AILookUpdated { TargetTag = ["Player"], Distance = 30f });
        }

        public Arena Arena { get; }
        public SceneObject Soldier { get; }
        public SceneObject Gun { get; }
        public FireHandler Fire { get; }
        public AILookUpdated Look { get; }

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void The_first_shot_waits_the_aim_delay_then_one_a_second_each_taking_its_damage()
    {
        using var r = new Range();
        // Physics steps come every 0.02 s, so the pick takes a frame or two.
        Assert.True(r.Arena.Host.RunUntil(() => r.Look.target is not null, 0.1f));
        var spotted = Time.GameTime;
        Assert.Same(r.Arena.Player, r.Look.target);
        r.Arena.Step(2);
        // The gun already faces the player, but a person gets the aim delay to react.
        Assert.InRange(r.Look.ReadyAt - spotted, 0.6f - 0.05f, 1f + 0.05f);
        Assert.True(r.Arena.Host.RunUntil(() => r.Fire.ShotsFired > 0, 1.2f));
        Assert.True(Time.GameTime >= r.Look.ReadyAt, "the first shot came before the aim delay was over");
        Assert.Equal(90f, r.Arena.Health.CurrentHealth);
        // At one shot a second, 2.5 s holds two more, at about 1 s and 2 s after the first: three
        // shots of 10 take 100 down to 70.
        r.Arena.Host.StepSeconds(2.5f);
        Assert.Equal(3, r.Fire.ShotsFired);
        Assert.Equal(70f, r.Arena.Health.CurrentHealth);
    }

    [Fact]
    public void An_empty_magazine_keeps_firing_and_hurting()
    {
        using var r = new Range(fireRate: 50f);
        // The usual 100 health would be gone after ten shots, and this test needs more than
        // twenty.
        r.Arena.Health.MaxHealth = 10000f;
        r.Arena.Health.CurrentHealth = 10000f;
        // One second of fire after the longest aim delay.
        r.Arena.Host.StepSeconds(2f);
        Assert.True(r.Fire.ShotsFired > 20);
        Assert.Equal(0, r.Fire.Rounds);
        // Tying the loss to the shot count proves that shots fired after Rounds reached zero still
        // hurt.
        Assert.Equal(10000f - 10f * r.Fire.ShotsFired, r.Arena.Health.CurrentHealth);
    }

    [Fact]
    public void A_zero_fire_rate_fires_at_the_fallback_rate_and_warns_once()
    {
        using var r = new Range(fireRate: 0f);
        r.Arena.Host.StepSeconds(3.5f);
        // The aim delay leaves 2.5 to 2.9 s of firing, so about one shot a second gives three,
        // with a fourth allowed for.
        Assert.InRange(r.Fire.ShotsFired, 3, 4);
        Assert.Single(r.Arena.Host.Log.Lines, l => l.Contains("fire rate", StringComparison.Ordinal));
        Assert.DoesNotContain(r.Gun.Transform.Rotation.ToString(), "NaN", StringComparison.Ordinal);
    }

    [Fact]
    public void A_gun_with_the_default_tags_never_picks_its_own_soldier_and_its_ray_passes_through_it()
    {
        using var r = new Range();
        // The gun and its soldier carry this tag too and are nearer than the other enemy, so a
        // pick by tag and distance alone would take one of them.
        r.Look.TargetTag = ["Enemy"];
        var other = new SceneObject("Other") { Tag = "Enemy" };
        other.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f), Center = new Vector3(0f, 0.9f, 0f) });
        var hurt = other.AddComponent(new DamageHandler { MaxHealth = 50f });
        // The other soldier stands behind the gun: to hit it the ray leaves through the gun's own body.
        other.Transform.Position = new Vector3(0f, 0f, 5f);
        r.Arena.Host.StepSeconds(3f);
        Assert.Same(other, r.Look.target);
        Assert.True(hurt.CurrentHealth < 50f, "the shots never reached the other soldier");
        Assert.Equal(50f, r.Soldier.GetComponent<DamageHandler>()!.CurrentHealth);
    }

    [Fact]
    public void A_target_exactly_at_the_search_distance_is_not_picked_and_a_switched_off_player_is_dropped()
    {
        using var r = new Range(distance: 6f);
        r.Look.Distance = 6f;
        // Several frames, so that a search has surely run and the null is its result.
        r.Arena.Step(3);
        Assert.Null(r.Look.target);
        // Must stay above 6.07 m, the straight line from the gun at 0.9 m height to the player's
        // feet 6 m away.
        r.Look.Distance = 6.1f;
        r.Arena.Host.StepSeconds(0.3f);
        Assert.Same(r.Arena.Player, r.Look.target);

        r.Arena.Player.SetActive(false);
        var shots = r.Fire.ShotsFired;
        // The 0.3 s before was shorter than any aim delay, so the gun had yet to fire; two seconds
        // outlast the longest delay, and a gun that kept its target would shoot by now.
        r.Arena.Host.StepSeconds(2f);
        Assert.Null(r.Look.target);
        Assert.Equal(shots, r.Fire.ShotsFired);
    }

    [Fact]
    public void The_pick_is_dropped_after_three_seconds_and_taken_again()
    {
        using var r = new Range();
        Assert.True(r.Arena.Host.RunUntil(() => r.Look.target is not null, 0.1f));
        var picked = Time.GameTime;
        // The player stays in place and in reach, so only the hold time can end the pick.
        Assert.True(r.Arena.Host.RunUntil(() => r.Look.target is null, 4f));
        Assert.InRange(Time.GameTime - picked, AILookUpdated.HoldSeconds - 0.05f, AILookUpdated.HoldSeconds + 0.1f);
        r.Arena.Step(2);
        Assert.Same(r.Arena.Player, r.Look.target);
    }

    [Fact]
    public void A_muzzle_that_points_nowhere_fires_no_ray()
    {
        using var r = new Range();
        r.Fire.firePoint!.Transform.LocalScale = Vector3.Zero;
        // With no scale and a zero quaternion the muzzle yields no usable direction to cast along.
        r.Fire.firePoint.Transform.LocalRotation = new Quaternion(0f, 0f, 0f, 0f);
        r.Arena.Step();
        // Called directly, because a single step is too short for the aim delay to pass.
        r.Fire.Shoot();
        Assert.Equal(100f, r.Arena.Health.CurrentHealth);
    }

    [Fact]
    public void A_hit_on_a_child_collider_does_not_reach_the_parents_handler()
    {
        using var r = new Range();
        var body = r.Arena.Player.GetComponent<CapsuleCollider>()!;
        // With the capsule gone, the limb's box is all a ray can hit on the player, while the
        // damage handler stays on the parent.
        SceneObject.Destroy(body);
        var limb = new SceneObject("Limb", r.Arena.Player.Transform);
        limb.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f), Center = new Vector3(0f, 0.9f, 0f) });
        r.Arena.Host.StepSeconds(1.5f);
        // Without this check, a gun that never fired would also leave the health at 100.
        Assert.True(r.Fire.ShotsFired >= 1);
        Assert.Equal(100f, r.Arena.Health.CurrentHealth);
    }
}

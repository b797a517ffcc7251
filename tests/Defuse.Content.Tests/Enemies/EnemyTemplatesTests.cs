/*
 * Checks what EnemyTemplates builds from placements: soldiers of each kind, a turret and a wave
 * spawner, plus the default stats. Tests that build something start an empty headless host first,
 * hang the result under a level object and read its components back; the spawner test also runs
 * the host to see the enemies arrive. An enemy is counted here as a damage handler on an object
 * tagged "Enemy", so a soldier must have exactly one and a turret none.
 */
using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class EnemyTemplatesTests
{
    /// <summary>
    /// Pairs each soldier kind with the controller it must carry. The type is compared exactly, so
    /// a subclass of the listed controller does not match.
    /// </summary>
    public static TheoryData<EnemyKind, Type> Controllers => new()
    {
        { EnemyKind.Patroller, typeof(CheckEnemyDistance) },
        { EnemyKind.Stand, typeof(EnemyStandController) },
        { EnemyKind.MountedGun, typeof(EnemyStandControllerR) },
        { EnemyKind.Cover, typeof(CoverShootAI) },
        { EnemyKind.Roller, typeof(EnemyRollAI) },
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_soldier_is_one_counted_enemy_with_health_a_bar_limb_ik_and_a_gun(EnemyKind kind, Type controller)
    {
        using var host = HeadlessHost.StartEmpty();
        var level = new SceneObject("Level");
        // The level is switched off before the build, so the child lookups below must include
        // inactive objects to find anything.
        level.SetActive(false);
        var o = EnemyTemplates.Build(new EnemyPlacement(kind, new Vector3(2f, 0f, 3f), 90f, 0f, [new Vector3(4f, 0f, 3f)]), level.Transform);

        Assert.Equal("Enemy", o.Tag);
        Assert.Same(level.Transform, o.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 3f), o.Transform.LocalPosition);
        Assert.Contains(o.Components, c => c.GetType() == controller);
        var health = o.GetComponent<DamageHandler>()!;
        Assert.Equal(EnemyTemplates.Defaults[kind].Health, health.MaxHealth);
        // The list may hold empty slots, but exactly one entry must be a real death object.
        Assert.Single(health.DeathObjects, d => d is not null);
        Assert.NotNull(o.GetComponent<CapsuleCollider>());
        Assert.NotNull(o.GetComponent<IKControl>());
        Assert.NotNull(o.GetComponentInChildren<EnemyHealthController>(includeInactive: true));
        Assert.NotNull(o.GetComponentInChildren<BillboardBar>(includeInactive: true));
        Assert.NotNull(o.GetComponentInChildren<Canvas>(includeInactive: true));
        // A soldier's gun comes in one of two forms, a SimpleTurret or a FireHandler, and the
        // second counts only when its muzzle is set.
        var hasGun = o.GetComponentInChildren<SimpleTurret>(includeInactive: true) is not null ||
                     o.GetComponentInChildren<FireHandler>(includeInactive: true) is { firePoint: not null };
        Assert.True(hasGun, "the soldier has no gun");
        // No other damage handler below the soldier counts as an enemy.
        Assert.Single(o.GetComponentsInChildren<DamageHandler>(includeInactive: true), h => h.SceneObject.Tag == "Enemy");
    }

    [Fact]
    public void A_patroller_walks_its_placed_round_and_a_turret_is_no_soldier()
    {
        using var host = HeadlessHost.StartEmpty();
        var level = new SceneObject("Level");
        var patroller = EnemyTemplates.Build(new EnemyPlacement(EnemyKind.Patroller, Vector3.Zero, 0f, 0f, [new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 2f)]), level.Transform);
        var patrol = patroller.GetComponent<EnemyPatrolling>()!;
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(5f, 0f, 2f)], patrol.points.Select(p => p.Position));
        Assert.NotNull(patroller.GetComponent<NavAgent>());
        Assert.Equal(["Player"], patroller.GetComponent<CheckEnemyDistance>()!.attackerTag);

        var turret = EnemyTemplates.Build(new EnemyPlacement(EnemyKind.Turret, new Vector3(3f, 0f, 0f)), level.Transform);
        Assert.False(EnemyTemplates.IsSoldier(EnemyKind.Turret));
        Assert.DoesNotContain(turret.GetComponentsInChildren<DamageHandler>(), h => h.SceneObject.Tag == "Enemy");
        Assert.Equal(SimpleTurret.TiltingTag, turret.GetComponentInChildren<SimpleTurret>()!.Tag);
    }

    [Fact]
    public void A_wave_spawner_brings_exactly_its_count_of_its_kinds()
    {
        using var host = HeadlessHost.StartEmpty();
        var level = new SceneObject("Level");
        var o = EnemyTemplates.Spawner(new SpawnerPlacement(new Vector3(0f, 0f, -5f), [new Vector3(1f, 0f, -5f), new Vector3(-1f, 0f, -5f)], 4, [EnemyKind.Stand, EnemyKind.Patroller], 12f), level.Transform);
        var spawner = o.GetComponent<EnemySpawner>()!;
        Assert.Equal(4, spawner.maxSpawns);
        Assert.Equal(12f, spawner.WakeRange);
        Assert.Equal(2, spawner.Objectman.Count);
        Assert.Equal(2, spawner.spawnPositions.Count);
        // With no player in the scene the spawner must stay asleep, so 60 steps bring nobody.
        host.Step(60);
        Assert.Equal(0, spawner.Spawned);
        // The player comes within its wake range.
        new SceneObject("Player") { Tag = "Player" }.Transform.Position = new Vector3(0f, 0f, 2f);
        // The player is now 7 m from the spawner (z 2 against -5), inside its 12 m. Three
        // intervals and a second leave time for the whole count, which must stop at four although
        // only two positions and two kinds are listed.
        host.StepSeconds(3 * EnemyTemplates.WaveInterval + 1f);
        Assert.Equal(4, spawner.Spawned);
        Assert.Equal(4, level.GetComponentsInChildren<DamageHandler>().Count(h => h.SceneObject.Tag == "Enemy"));
    }

    [Fact]
    public void Harder_stats_raise_every_knob_and_level_ones_soldiers_stay_forgiving()
    {
        var stand = EnemyTemplates.Defaults[EnemyKind.Stand];
        var hard = stand.Harder(1.5f);
        // Harder means more health and damage but a smaller fire interval and spread, so the last
        // two comparisons run the other way.
        Assert.True(hard.Health > stand.Health && hard.Damage > stand.Damage && hard.FireInterval < stand.FireInterval && hard.Spread < stand.Spread);
        // A factor that is not a number must leave the stats unchanged.
        Assert.Equal(stand, stand.Harder(float.NaN));
        // A soldier in plain sight that hits every shot takes a full-health player down in no less than half a minute.
        foreach (var (kind, s) in EnemyTemplates.Defaults)
            Assert.True(100f / s.Damage * s.FireInterval >= 30f, $"{kind} kills too fast");
    }
}

/*
 * Pits enemies against a player in an Arena and judges them by two readings: Shots, which adds up
 * the counters of both gun components, and what the player's health has lost. The scene is stepped
 * by hand and delays are measured in Time.GameTime, so a test first sets the stage, then steps,
 * then reads. Walls of bare box colliders block sight, and destroying one starts the clock for the
 * aim delay. Other tests spawn bullets directly, measure allocations over a run of frames, or
 * compare shares of hits and damage taken over many shots.
 */
using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Content.SceneBuilders;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Enemies;

public sealed class MarksmanshipTests
{
    /// <summary>Every shot an enemy of the game's templates has fired, whichever gun it carries.</summary>
    private static int Shots(SceneObject enemy) =>
        enemy.GetComponentsInChildren<ProjectileShooter>().Sum(s => s.ShotsFired) + enemy.GetComponentsInChildren<FireHandler>().Sum(f => f.ShotsFired);

    /// <summary>
    /// Raises the maximum along with the current value, so the damage taken can later be read as
    /// the given figure less CurrentHealth.
    /// </summary>
    private static void GiveHealth(Arena arena, float health)
    {
        arena.Health.MaxHealth = health;
        arena.Health.CurrentHealth = health;
    }

    /// <summary>
    /// The enemy stands 6 m off with a reach of 12 m, so distance is no reason to hold fire: during
    /// the first phase only the wall can be.
    /// </summary>
    [Theory]
    [InlineData(EnemyKind.Stand)]
    [InlineData(EnemyKind.MountedGun)]
    [InlineData(EnemyKind.Turret)]
    [InlineData(EnemyKind.Roller)]
    public void Behind_a_wall_an_enemy_holds_fire_and_once_it_sees_the_player_it_fires_after_the_aim_delay_naming_itself(EnemyKind kind)
    {
        using var arena = new Arena();
        GiveHealth(arena, 1000f);
        var enemy = arena.Soldier(kind, new Vector3(0f, 0f, -6f), range: 12f);
        // A level hands its turrets the player as it builds them; a soldier finds the player itself.
        if (kind == EnemyKind.Turret)
            enemy.GetComponentInChildren<SimpleTurret>()!.Target = arena.Player.Transform;
        var wall = new SceneObject("Wall");
        // A wall 3 m high centred at 1.5 m stands on the floor, and at z -3 it cuts the line from
        // the enemy at z -6 halfway.
        wall.Transform.Position = new Vector3(0f, 1.5f, -3f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.3f) });
        // Long enough for any of them to notice the player, roll out and turn its gun on it.
        arena.Host.StepSeconds(4f);
        Assert.Equal(0, Shots(enemy));
        Assert.Equal(1000f, arena.Health.CurrentHealth);

        SceneObject.Destroy(wall);
        // Read before the next step, so the whole wait for the first shot is measured. Read any
        // later, the wait would come out short and could fall below MinAimDelay.
        var seen = Time.GameTime;
        Assert.True(arena.Host.RunUntil(() => Shots(enemy) > 0, 2f), "it never fired once it could see the player");
        Assert.True(Time.GameTime - seen >= Marksmanship.MinAimDelay, $"the first shot came {Time.GameTime - seen:0.00} s after the player showed");
        // Firing and hitting are waited for apart, since the first shot may miss; the damage gets
        // up to 6 s more.
        Assert.True(arena.Host.RunUntil(() => arena.Health.CurrentHealth < 1000f, 6f), "no shot landed at 6 m");
        // The source has to be the enemy's root transform, even for a kind whose gun component is
        // looked up among its children.
        Assert.Same(enemy.Transform, arena.Health.LastDamage.Source);
        Assert.NotNull(arena.Health.LastDamage.Point);
        Assert.NotNull(arena.Health.LastDamage.Direction);
    }

    [Fact]
    public void An_enemy_bullet_that_meets_another_enemy_stops_there_without_harm_and_a_player_bullet_still_hurts()
    {
        using var arena = new Arena();
        // A reach of 1 m keeps all three out of any fight with the player, leaving the bullets
        // spawned below as the ones that count.
        var shooter = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, 8f), range: 1f);
        var comrade = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, 4f), range: 1f);
        var turret = arena.Soldier(EnemyKind.Turret, new Vector3(3f, 0f, 4f), range: 1f);
        arena.Step();
        var health = comrade.GetComponent<DamageHandler>()!;
        var turretHealth = turret.GetComponentInChildren<DamageHandler>()!;
        var forward = MathUtil.LookRotation(-Vector3.UnitZ);
        // Both bullets start at z 7, a metre in front of their owner, and fly towards -Z: this one
        // along x 0 at the comrade, the next along x 3 at the turret, both 3 m away. The tag is
        // what marks them as an enemy's.
        Bullet.Spawn(Bullets.Turret, new Vector3(0f, 1f, 7f), forward, shooter, 10f, 20f, 0f, tag: BulletImpacts.EnemyBulletTag);
        Bullet.Spawn(Bullets.Turret, new Vector3(3f, 1.4f, 7f), forward, shooter, 10f, 20f, 0f, tag: BulletImpacts.EnemyBulletTag);
        arena.Step();
        Assert.Equal((health.MaxHealth, turretHealth.MaxHealth), (health.CurrentHealth, turretHealth.CurrentHealth));

        // Repeats the comrade's shot along the same path without the tag and with the player as
        // owner. The loss of exactly 10 also shows that this line of fire does meet the comrade,
        // so the unchanged health above was no miss.
        Bullet.Spawn(Bullets.Player, new Vector3(0f, 1f, 7f), forward, arena.Player, 10f, 20f, 0f);
        arena.Step();
        Assert.Equal(health.MaxHealth - 10f, health.CurrentHealth);
    }

    [Fact]
    public void A_player_who_steps_out_of_sight_for_more_than_a_moment_gets_a_fresh_aim_delay()
    {
        using var arena = new Arena();
        GiveHealth(arena, 1000f);
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -6f), range: 12f);
        var marksman = soldier.GetComponent<Marksman>()!;
        // Waits for a first shot, so the soldier's opening aim delay is already spent before sight
        // is cut.
        Assert.True(arena.Host.RunUntil(() => Shots(soldier) > 0, 3f));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, -3f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 0.3f) });
        // Half a second beyond SightMemory, so the soldier has surely lost the player. Shots are
        // counted only afterwards, which leaves out any fired while it still remembered.
        arena.Host.StepSeconds(Marksmanship.SightMemory + 0.5f);
        var shots = Shots(soldier);
        SceneObject.Destroy(wall);
        arena.Step(2);
        var seen = Time.GameTime;
        // The two steps have used up a little of the delay before the clock is read, hence the
        // 0.05 s allowed below the minimum.
        Assert.InRange(marksman.ReadyAt - seen, Marksmanship.MinAimDelay - 0.05f, Marksmanship.MaxAimDelay);
        // Ends 0.1 s short of MinAimDelay, while ReadyAt lies at most 0.05 s short of it. That
        // leaves at least 0.05 s in which no shot may yet have come.
        arena.Host.StepSeconds(Marksmanship.MinAimDelay - 0.1f);
        Assert.Equal(shots, Shots(soldier));
    }

    [Fact]
    public void Enemies_that_track_aim_and_fire_at_a_moving_player_allocate_nothing_per_frame()
    {
        using var arena = new Arena();
        // Keeps the player alive through 15 s of fire, so the enemies have a target for the whole
        // measurement.
        arena.Health.Invulnerable = true;
        var soldiers = new[]
        {
            arena.Soldier(EnemyKind.Stand, new Vector3(-4f, 0f, -6f), range: 12f),
            arena.Soldier(EnemyKind.Roller, new Vector3(4f, 0f, -6f), range: 12f),
            arena.Soldier(EnemyKind.MountedGun, new Vector3(0f, 0f, -8f), range: 12f),
        };
        // The turret stays out of the array: its work counts towards the allocations, but its
        // shots do not count for the closing check.
        arena.Soldier(EnemyKind.Turret, new Vector3(6f, 0f, 0f), range: 12f).GetComponentInChildren<SimpleTurret>()!.Target = arena.Player.Transform;
        // Swings the player along x between -2 and 2 m. The position 2 sin(2t) gives a top speed
        // of 4 m/s, so the guns have to keep turning.
        void Run(float seconds)
        {
            var end = Time.GameTime + seconds;
            while (Time.GameTime < end)
            {
                arena.Player.Transform.Position = new Vector3(2f * MathF.Sin(Time.GameTime * 2f), 0f, 0f);
                arena.Step();
            }
        }
        // The first seconds fill the shots' pool with as many as lie marked at once.
        Run(12f);
        // Counted before the memory reading, because the component lookups and the sum may
        // allocate and would spoil the zero.
        var shots = soldiers.Sum(Shots);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this the test would also pass if the enemies stood idle, which proves nothing
        // about firing.
        Assert.True(soldiers.Sum(Shots) > shots, "nobody fired while it was measured");
    }

    /// <summary>
    /// 120 shots of a standing soldier of the game's own stats (but quick to fire) at the player, from a still player
    /// and one strafing side to side across the line at 5 m/s: the share that lands, with room around the seeded
    /// figure for the reasons given in <see cref="Marksmanship"/> (about 1, 0.43, 0.22 and 0.02 still; 0.33, 0.22
    /// and 0.09 strafing).
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0.9f, 1f)]
    [InlineData(10f, 0f, 0.3f, 0.6f)]
    [InlineData(15f, 0f, 0.12f, 0.35f)]
    [InlineData(30f, 0f, 0f, 0.06f)]
    [InlineData(5f, 5f, 0.2f, 0.5f)]
    [InlineData(10f, 5f, 0.1f, 0.3f)]
    [InlineData(15f, 5f, 0f, 0.15f)]
    public void Fewer_shots_land_the_farther_off_and_the_faster_across_the_line_the_player_is(float distance, float strafe, float least, float most)
    {
        using var arena = new Arena();
        GiveHealth(arena, 100000f);
        // At one shot every 0.1 s, 120 shots take about 12 s. The 40 m reach covers the farthest
        // row, at 30 m.
        var stats = EnemyTemplates.Defaults[EnemyKind.Stand] with { FireInterval = 0.1f, Range = 40f };
        var soldier = EnemyTemplates.Build(new EnemyPlacement(EnemyKind.Stand, new Vector3(0f, 0f, -15f), 0f, 40f), new SceneObject("Level").Transform, stats);
        var shooter = soldier.GetComponent<ProjectileShooter>()!;
        // Measured from the soldier at z -15: a distance of 5 puts the player at z -10, and 30 at
        // z 15.
        var start = new Vector3(0f, 0f, -15f + distance);
        arena.Player.Transform.Position = start;
        const int shots = 120;
        var dealt = 0f;
        // The time limit ends the loop even if the soldier stops firing, so a failure shows as a
        // wrong share rather than a hang.
        while (shooter.ShotsFired < shots && Time.GameTime < 60f)
        {
            // Side to side over 4 m, at the given speed.
            var x = strafe > 0f ? 2f * MathF.Sin(Time.GameTime * strafe / 2f) : 0f;
            // The given speed is the peak, reached in mid-swing: 2 m times strafe / 2 per second
            // is 5 m/s for a strafe of 5. At the two ends the player is briefly still.
            arena.Player.Transform.Position = start + new Vector3(x, 0f, 0f);
            arena.Step();
        }
        dealt = 100000f - arena.Health.CurrentHealth;
        // Hits are worked out from health, which holds as long as each one takes exactly
        // stats.Damage. At 10 m, for example, 52 hits in 120 shots give 0.433, between 0.3 and
        // 0.6. Dividing by ShotsFired keeps the share right even if fewer than 120 were fired.
        var hits = dealt / stats.Damage;
        Assert.True(hits / shooter.ShotsFired >= least && hits / shooter.ShotsFired <= most, $"{hits / shooter.ShotsFired:0.000} of the shots landed at {distance} m crossing at {strafe} m/s");
    }

    [Fact]
    public void Easy_soldiers_hurt_less_than_normal_ones_and_hard_ones_more_and_a_change_holds_from_the_next_shot()
    {
        // Gives each difficulty an arena of its own, disposed before the next begins, and returns
        // the health lost in 30 s. The difficulty is set before the soldier exists, so every shot
        // is fired under it.
        float Fight(Difficulty difficulty)
        {
            using var arena = new Arena();
            GiveHealth(arena, 1000f);
            var options = PlayerOptions.Current!;
            options.Change(options.Effective with { Difficulty = difficulty });
            arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -12f), range: 14f);
            arena.Host.StepSeconds(30f);
            return 1000f - arena.Health.CurrentHealth;
        }

        var easy = Fight(Difficulty.Easy);
        var normal = Fight(Difficulty.Normal);
        var hard = Fight(Difficulty.Hard);
        Assert.True(easy < normal && normal < hard, $"damage taken in 30 s at 12 m: easy {easy}, normal {normal}, hard {hard}");

        // The second half changes the difficulty in the middle of a fight and compares single hits
        // instead of totals.
        using var pause = new Arena();
        GiveHealth(pause, 1000f);
        pause.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -5f), range: 14f);
        Assert.True(pause.Host.RunUntil(() => pause.Health.CurrentHealth < 1000f, 5f));
        // Kept now, because the next hit replaces LastDamage.
        var normalHit = pause.Health.LastDamage.Amount;
        PlayerOptions.Current!.Change(PlayerOptions.Active with { Difficulty = Difficulty.Easy });
        // Read again after the first hit, so the wait below ends on a new hit and not on the old
        // one.
        var health = pause.Health.CurrentHealth;
        Assert.True(pause.Host.RunUntil(() => pause.Health.CurrentHealth < health, 5f));
        Assert.True(pause.Health.LastDamage.Amount < normalHit, $"a hit after the change to easy took {pause.Health.LastDamage.Amount}, before it {normalHit}");
    }
}

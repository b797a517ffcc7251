/*
 * Checks how a patrolling soldier hunts: CheckEnemyDistance searches by tag and range, and on
 * finding a target it switches the patrol off, the turret on and the agent's stopping distance up.
 * Each test builds a Hunter, moves the player and lets the arena run, then asserts one of two
 * complete states, patrolling or attacking. Finding a target and starting the attack are separate
 * checks, so a test that expects an attack must run at least two of them. Losing a target undoes
 * all the switches together.
 */
using Defuse.Content.Levels;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class PursuitTests
{
    private sealed class Hunter : IDisposable
    {
        public Hunter(float range = 10f)
        {
            Arena = new Arena();
            // The player ends up 25 m from the soldier, beyond each range used here, so every test
            // begins on patrol. The soldier starts midway between two waypoints 6 m apart.
            Soldier = Arena.Soldier(EnemyKind.Patroller, new Vector3(0f, 0f, -15f), range, new Vector3(-3f, 0f, -15f), new Vector3(3f, 0f, -15f));
            Arena.Player.Transform.Position = new Vector3(0f, 0f, 10f);
            Arena.Step();
            Pursuit = Soldier.GetComponent<CheckEnemyDistance>()!;
            Patrol = Soldier.GetComponent<EnemyPatrolling>()!;
            Turret = Soldier.GetComponent<SimpleTurret>()!;
            Agent = Soldier.GetComponent<NavAgent>()!;
            Anim = Soldier.GetComponent<Animator>()!;
        }

        public Arena Arena { get; }
        public SceneObject Soldier { get; }
        public CheckEnemyDistance Pursuit { get; }
        public EnemyPatrolling Patrol { get; }
        public SimpleTurret Turret { get; }
        public NavAgent Agent { get; }
        public Animator Anim { get; }

        /// <summary>Puts the player <paramref name="distance"/> metres straight in front of the soldier.</summary>
        public void PlayerAt(float distance)
        {
            // The position is taken from where the soldier is now, because it moves between calls.
            // The player goes along +z, the side it was on from the start.
            var s = Soldier.Transform.Position;
            Arena.Player.Transform.Position = new Vector3(s.X, 0f, s.Z + distance);
        }

        /// <summary>
        /// Patrol and turret must be opposites, and the stopping distance must be back at zero so
        /// that the agent walks right up to its waypoints.
        /// </summary>
        public void AssertPatrolling()
        {
            Assert.Null(Pursuit.currentTarget);
            Assert.False(Pursuit.Attacking);
            Assert.True(Patrol.Enabled);
            Assert.False(Turret.Enabled);
            Assert.Equal(0f, Agent.StoppingDistance);
        }

        public void AssertAttacking()
        {
            Assert.Same(Arena.Player, Pursuit.currentTarget);
            Assert.True(Pursuit.Attacking);
            Assert.False(Patrol.Enabled);
            Assert.True(Turret.Enabled);
            // The turret keeps its own target, so it is checked separately from the one the
            // pursuit holds.
            Assert.Same(Arena.Player.Transform, Turret.Target);
            Assert.Equal(CheckEnemyDistance.AttackStoppingDistance, Agent.StoppingDistance);
        }

        public void Dispose() => Arena.Dispose();
    }

    [Fact]
    public void A_player_far_off_leaves_the_soldier_on_its_patrol()
    {
        using var h = new Hunter();
        h.Arena.Step(30);
        h.AssertPatrolling();
        Assert.True(h.Agent.HasPath, "the patrol set no waypoint");
    }

    [Fact]
    public void A_player_at_exactly_the_range_is_not_found_but_one_just_inside_is_attacked()
    {
        using var h = new Hunter(range: 10f);
        // The range is exclusive: 10 m with a range of 10 is not found even after 20 frames, while
        // 9.9 m is.
        h.PlayerAt(10f);
        h.Arena.Step(20);
        h.AssertPatrolling();

        h.PlayerAt(9.9f);
        // One check finds the player, the next one starts the attack.
        h.Arena.Check();
        h.Arena.Check();
        h.AssertAttacking();
        Assert.Equal("Fire", h.Anim.GetCurrentState().Name);
    }

    [Fact]
    public void The_hunter_runs_at_the_player_fires_standing_once_close_and_gives_up_when_the_player_gets_away()
    {
        using var h = new Hunter(range: 12f);
        h.PlayerAt(11f);
        h.Arena.Step(10);
        h.AssertAttacking();
        Assert.True(h.Arena.Host.RunUntil(() => h.Anim.GetCurrentState().Name == "StandFire", 8f), "the soldier never reached its firing distance");
        var gap = Vector3.Distance(h.Soldier.Transform.Position, h.Arena.Player.Transform.Position);
        // The soldier closes in from 11 m and must stop short of the player, so the gap at its
        // first standing shot is checked as a band and not as an exact figure.
        Assert.InRange(gap, 3.5f, 6f);

        // The player backs off a little: running fire again.
        h.PlayerAt(9f);
        h.Arena.Step(3);
        Assert.Equal("Fire", h.Anim.GetCurrentState().Name);

        // Out of range: back on patrol, the gun off.
        h.PlayerAt(20f);
        h.Arena.Check();
        h.AssertPatrolling();
    }

    [Fact]
    public void A_target_that_stands_still_keeps_the_path_it_has()
    {
        using var h = new Hunter(range: 15f);
        h.PlayerAt(12f);
        h.Arena.Step(10);
        h.AssertAttacking();
        var planned = h.Agent.Destination;
        // A shift of 0.3 m is too small for a new path. The further metre below brings the total
        // to 1.3 m, and then the destination must change.
        h.Arena.Player.Transform.Position += new Vector3(0.3f, 0f, 0f);
        h.Arena.Step();
        Assert.Equal(planned, h.Agent.Destination);
        h.Arena.Player.Transform.Position += new Vector3(1f, 0f, 0f);
        h.Arena.Step();
        Assert.NotEqual(planned, h.Agent.Destination);
    }

    [Fact]
    public void Switching_the_player_off_ends_the_attack_in_the_same_frame()
    {
        using var h = new Hunter();
        h.PlayerAt(5f);
        h.Arena.Step(10);
        h.AssertAttacking();
        h.Arena.Player.SetActive(false);
        // One plain step and not a whole check: a target that is switched off has to be dropped
        // without waiting for the next search.
        h.Arena.Step();
        h.AssertPatrolling();
        // Twenty more frames show that later searches do not pick up the inactive player again.
        h.Arena.Step(20);
        h.AssertPatrolling();
    }

    [Fact]
    public void Disabling_the_hunter_stops_its_gun_and_enabling_it_again_goes_back_to_patrolling_first()
    {
        using var h = new Hunter();
        h.PlayerAt(5f);
        h.Arena.Step(10);
        h.AssertAttacking();

        // Disabling the component must clean up by itself, since no later check of its own will
        // switch the turret off.
        h.Pursuit.Enabled = false;
        h.Arena.Step(10);
        Assert.Null(h.Pursuit.currentTarget);
        Assert.False(h.Turret.Enabled, "a disabled hunter left its gun firing");

        h.Pursuit.Enabled = true;
        h.Arena.Check();
        // The check after enabling runs TargetLost, whose search finds the player again.
        Assert.True(h.Patrol.Enabled);
        // This is the state between the two checks: the target is already known, but the patrol
        // still runs until the next check starts the attack.
        Assert.Same(h.Arena.Player, h.Pursuit.currentTarget);
        h.Arena.Check();
        h.AssertAttacking();
    }

    [Fact]
    public void The_search_keeps_the_nearest_object_across_all_tags()
    {
        using var h = new Hunter(range: 10f);
        // The nearer object belongs to the first tag. A search that let each later tag overwrite
        // the result would end on the companion at 8 m instead of the player at 3 m.
        h.Pursuit.attackerTag = ["Player", "Companion"];
        h.PlayerAt(3f);
        var companion = new SceneObject("Companion") { Tag = "Companion" };
        companion.Transform.Position = h.Soldier.Transform.Position + new Vector3(0f, 0f, 8f);
        h.Arena.Check();
        Assert.Same(h.Arena.Player, h.Pursuit.currentTarget);
    }

    [Fact]
    public void A_destroyed_target_counts_as_none_at_the_next_check()
    {
        using var h = new Hunter(range: 10f);
        // With the player's tag left out, only the companion can be found, so its destruction
        // leaves no other target to take over.
        h.Pursuit.attackerTag = ["Companion"];
        var companion = new SceneObject("Companion") { Tag = "Companion" };
        companion.Transform.Position = h.Soldier.Transform.Position + new Vector3(0f, 0f, 4f);
        h.Arena.Step(10);
        Assert.Same(companion, h.Pursuit.currentTarget);
        Assert.True(h.Turret.Enabled);
        SceneObject.Destroy(companion);
        h.Arena.Check();
        Assert.Null(h.Pursuit.currentTarget);
        Assert.False(h.Turret.Enabled);
        Assert.True(h.Patrol.Enabled);
    }
}

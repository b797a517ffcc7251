/*
 * Checks how soldiers notice, engage and lose the player, and the states they pass through while
 * doing so. Most tests put the player at an offset from the soldier, call arena.Check so that the
 * soldier's next look at the distance takes place, and then read its controller, gun, colliders
 * and animation. Timed phases are stepped to just before or just after their limits, taken where
 * possible from the soldier's own settings. The patrol tests keep the player far away and drive or
 * watch the walking and idle states instead.
 */
using Defuse.Content.Levels;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class StationaryTests
{
    /// <summary>
    /// Places the player relative to the soldier, so the length of the offset is the distance that
    /// is compared with the range.
    /// </summary>
    private static void PlayerAt(Arena arena, SceneObject soldier, Vector3 offset) =>
        arena.Player.Transform.Position = soldier.Transform.Position + offset;

    [Fact]
    public void A_stand_soldier_engages_inside_its_range_turns_by_yaw_alone_and_leaves_at_exactly_the_range_alone()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -5f), range: 8f);
        var controller = soldier.GetComponent<EnemyStandController>()!;
        var turret = soldier.GetComponent<SimpleTurret>()!;
        var ik = soldier.GetComponent<IKControl>()!;
        // Far off and up on a ledge: the soldier still turns to face the player, without leaning back.
        PlayerAt(arena, soldier, new Vector3(12f, 3f, 0f));
        // The offset of 12 m across and 3 m up is about 12.4 m, beyond the range of 8 m.
        arena.Check();
        Assert.False(controller.Attacking);
        Assert.False(turret.Enabled);
        // No pitch and no roll, though the player stands 3 m higher: only the yaw may change.
        Assert.Equal(0f, soldier.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, soldier.Transform.EulerAngles.Z, 3);
        Assert.True(Vector3.Dot(soldier.Transform.Forward, Vector3.UnitX) > 0.99f, "the soldier did not face the player");

        // Exactly at the range: neither engage nor turn.
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 8f));
        // The soldier still faces +X while the player now stands towards +Z, so any turn at all
        // would change the rotation.
        var before = soldier.Transform.Rotation;
        arena.Check();
        Assert.False(controller.Attacking);
        Assert.Equal(before, soldier.Transform.Rotation);

        PlayerAt(arena, soldier, new Vector3(0f, 0f, 6f));
        arena.Check();
        Assert.True(controller.Attacking);
        Assert.True(turret.Enabled);
        Assert.True(ik.ikActive);
        Assert.Same(arena.Player.Transform, turret.Target);
        Assert.Equal("Fire", soldier.GetComponent<Animator>()!.GetCurrentState().Name);

        PlayerAt(arena, soldier, new Vector3(0f, 0f, 9f));
        arena.Check();
        Assert.False(controller.Attacking);
        Assert.False(turret.Enabled);
        Assert.False(ik.ikActive);
        // Losing the player switches the gun off but leaves its target set, so Enabled and not
        // Target tells whether it is engaged.
        Assert.Same(arena.Player.Transform, turret.Target);
    }

    [Theory]
    [InlineData(EnemyKind.Stand, 30)]
    [InlineData(EnemyKind.Stand, 144)]
    [InlineData(EnemyKind.Cover, 30)]
    [InlineData(EnemyKind.Roller, 144)]
    [InlineData(EnemyKind.Patroller, 30)]
    public void A_soldier_notices_the_player_after_the_same_time_whatever_the_frame_rate(EnemyKind kind, int framesPerSecond)
    {
        var frame = 1f / framesPerSecond;
        using var arena = new Arena(frame);
        var soldier = arena.Soldier(kind, new Vector3(0f, 0f, -5f), range: 8f, new Vector3(0f, 0f, -6f));
        // Each kind shows that it has noticed through a different flag. The roller's is set when
        // its roll begins, well before it shoots.
        Func<bool> noticed = kind switch
        {
            EnemyKind.Stand => () => soldier.GetComponent<EnemyStandController>()!.Attacking,
            EnemyKind.Cover => () => soldier.GetComponent<CoverShootAI>()!.InCycle,
            EnemyKind.Roller => () => soldier.GetComponent<EnemyRollAI>()!.Rolled,
            _ => () => soldier.GetComponent<CheckEnemyDistance>()!.Attacking,
        };
        // The player stands well inside the range from the first frame; a hunter first finds it, then closes in.
        var frames = 0;
        // Gives up after two simulated seconds, so a soldier that never notices fails the range
        // below instead of looping forever.
        while (!noticed() && frames < 2 * framesPerSecond)
        {
            arena.Step();
            frames++;
        }
        var checks = kind == EnemyKind.Patroller ? 2 : 1;
        // Looks come every 1/12 s, with a frame's leeway either way. At 30 frames a second one
        // look is due after 2.5 frames, so 2 or 3 pass; at 144 it is due after 12. The patroller
        // needs two looks, about 5 frames at 30.
        Assert.InRange(frames * frame, checks * (1f / 12f) - frame, checks * (1f / 12f) + frame);
    }

    [Fact]
    public void Parts_that_were_untagged_become_enemy_parts_and_other_tags_stay()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.MountedGun, new Vector3(0f, 0f, -5f));
        // The tags are read after a frame has run, once the soldier's parts have been given
        // theirs.
        arena.Step();
        var gun = soldier.GetComponent<EnemyStandControllerR>()!.turretGun!;
        Assert.Equal(SimpleTurret.TiltingTag, gun.Tag);
        Assert.Equal("Enemy", soldier.Transform.FindDeep("HelmetPart")!.SceneObject.Tag);
    }

    [Fact]
    public void A_switched_off_player_is_neither_engaged_nor_faced()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Stand, new Vector3(0f, 0f, -5f), range: 8f);
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 4f));
        // Engages first, so that what follows is due to the player being switched off and not to a
        // soldier that never noticed.
        arena.Check();
        Assert.True(soldier.GetComponent<EnemyStandController>()!.Attacking);
        arena.Player.SetActive(false);
        arena.Check();
        Assert.False(soldier.GetComponent<EnemyStandController>()!.Attacking);
        Assert.False(soldier.GetComponent<SimpleTurret>()!.Enabled);
    }

    [Fact]
    public void The_cover_soldier_is_hit_as_drawn_its_hunched_shape_while_down_and_whole_from_standing_up_until_it_ducks()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Cover, new Vector3(0f, 0f, -5f), range: 8f);
        var cover = soldier.GetComponent<CoverShootAI>()!;
        var body = soldier.GetComponent<CapsuleCollider>()!;
        var ducked = cover.duckedBody!;
        var turret = soldier.GetComponent<SimpleTurret>()!;
        var anim = soldier.GetComponent<Animator>()!;
        arena.Step();
        Assert.True(body.Enabled, "before its first cycle the soldier can be hit");
        Assert.False(ducked.Enabled);

        PlayerAt(arena, soldier, new Vector3(0f, 0f, 5f));
        // This look starts the cycle, and every wait below is counted from here.
        arena.Check();
        Assert.True(cover.InCycle);
        // Ducked: the hunched shape alone, no gun.
        Assert.Equal("Sit", anim.GetCurrentState().Name);
        Assert.False(body.Enabled);
        Assert.True(ducked.Enabled);
        Assert.False(turret.Enabled);
        // Standing up and aiming: whole, not firing yet.
        arena.Host.StepSeconds(cover.ForStandWait + 0.05f);
        Assert.True(body.Enabled);
        Assert.False(ducked.Enabled);
        // Adds up to ForStandWait + ShootStartWait - 0.1 s since the cycle began: the last moment
        // of aiming. The 0.4 s after it leads 0.3 s into the firing.
        arena.Host.StepSeconds(0.05f + cover.ShootStartWait - 0.2f);
        Assert.Equal("Shoot", anim.GetCurrentState().Name);
        Assert.True(body.Enabled);
        Assert.False(turret.Enabled);
        // Firing for its three seconds.
        arena.Host.StepSeconds(0.4f);
        Assert.True(body.Enabled);
        Assert.True(turret.Enabled);
        Assert.Same(arena.Player.Transform, turret.Target);
        // One full firing time later the soldier is 0.3 s into its next cycle, still within the
        // ducked phase.
        arena.Host.StepSeconds(cover.ShootStopWait);
        // The next cycle ducks again.
        Assert.False(body.Enabled);
        Assert.True(ducked.Enabled);
        Assert.False(turret.Enabled);

        // The player walks off while it is ducked: the cycle ends and the soldier stands, whole.
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 12f));
        arena.Check();
        Assert.False(cover.InCycle);
        Assert.True(body.Enabled);
        Assert.False(ducked.Enabled);
        Assert.False(turret.Enabled);
        Assert.Equal("Idle", anim.GetCurrentState().Name);
        // Four seconds on the body is still whole, so no leftover step of the broken-off cycle has
        // ducked it.
        arena.Host.StepSeconds(4f);
        Assert.True(body.Enabled);

        // Coming back starts again from the ducked phase.
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 5f));
        // The cycle begins anew and does not take up where it was broken off.
        arena.Check();
        Assert.Equal("Sit", anim.GetCurrentState().Name);
    }

    [Fact]
    public void The_roller_rolls_once_comes_up_shooting_and_later_only_shows_and_hides_its_gun()
    {
        using var arena = new Arena();
        var soldier = arena.Soldier(EnemyKind.Roller, new Vector3(0f, 0f, -5f), range: 8f);
        var roll = soldier.GetComponent<EnemyRollAI>()!;
        var gun = roll.turret!;
        var anim = soldier.GetComponent<Animator>()!;
        var ik = soldier.GetComponent<IKControl>()!;
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 6f));
        arena.Check();
        Assert.True(roll.Rolled);
        Assert.Equal("Roll", anim.GetCurrentState().Name);
        // The gun is hidden for the length of the roll.
        Assert.False(gun.ActiveSelf);
        // The tumble is hit as it is drawn, and only while it lasts.
        Assert.True(roll.rollingBody!.Enabled);
        // By 1.1 s the tumbling shape is off, though the roll itself runs on until RollSeconds.
        arena.Host.StepSeconds(1.1f);
        Assert.False(roll.rollingBody.Enabled);

        // The player slips away during the roll: it still comes up, and the next check puts the gun away.
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 12f));
        // Brings the time since the roll began to RollSeconds + 0.02 s, just past its end.
        arena.Host.StepSeconds(EnemyRollAI.RollSeconds - 1.1f + 0.02f);
        Assert.True(roll.CameUp);
        arena.Check();
        Assert.False(gun.ActiveSelf);
        Assert.False(ik.ikActive);
        Assert.Equal("Idle", anim.GetCurrentState().Name);

        // Back in range: the gun comes up again, with no roll.
        PlayerAt(arena, soldier, new Vector3(0f, 0f, 6f));
        arena.Check();
        Assert.True(gun.ActiveSelf);
        Assert.True(ik.ikActive);
        // One look leads straight to Shoot; a second roll would have shown Roll here with the gun
        // hidden.
        Assert.Equal("Shoot", anim.GetCurrentState().Name);
    }

    [Fact]
    public void The_patrol_heads_for_waypoint_0_first_and_an_idle_decision_stops_the_soldier_on_its_path()
    {
        using var arena = new Arena();
        // The player is 28 m from a soldier with a range of 5 m, so nothing interrupts the patrol.
        arena.Player.Transform.Position = new Vector3(0f, 0f, 18f);
        var first = new Vector3(6f, 0f, -10f);
        var soldier = arena.Soldier(EnemyKind.Patroller, new Vector3(0f, 0f, -10f), 5f, first, new Vector3(-6f, 0f, -10f));
        var patrol = soldier.GetComponent<EnemyPatrolling>()!;
        var agent = soldier.GetComponent<NavAgent>()!;
        arena.Step();
        Assert.True(Vector3.Distance(first, agent.Destination) < 0.3f);

        patrol.state = 0;
        // With both limits at 100 s, any think time drawn from now on outlasts the test, and the
        // state stays as the test sets it.
        patrol.AiDelayMin = patrol.AiDelayMax = 100f;
        arena.Step();
        // Set again, because a decision falling due in the step above could have replaced it.
        // State 0 walks and state 1 stands idle.
        patrol.state = 0;
        arena.Host.StepSeconds(0.5f);
        Assert.True(agent.Velocity.Length() > 0.3f, "a walking soldier stood still");

        patrol.state = 1;
        arena.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal("Idle", soldier.GetComponent<Animator>()!.GetCurrentState().Name);
        // The path is kept while idle, so the soldier has a way to walk on along.
        Assert.True(agent.HasPath, "standing idle dropped the path");
    }

    [Fact]
    public void Think_times_stay_between_the_shortest_and_the_longest()
    {
        using var arena = new Arena();
        arena.Player.Transform.Position = new Vector3(0f, 0f, 18f);
        var soldier = arena.Soldier(EnemyKind.Patroller, new Vector3(0f, 0f, -10f), 5f, new Vector3(6f, 0f, -10f));
        var patrol = soldier.GetComponent<EnemyPatrolling>()!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 600; i++)
        {
            arena.Step();
            // The time left may dip just below zero in the frame it runs out, before a new one is
            // drawn.
            Assert.InRange(patrol.ThinkTimeLeft, -0.02f, patrol.AiDelayMax);
            seen.Add(patrol.state);
        }
        // Both states must have come up in the 600 frames, and no other. They are sorted because a
        // set promises no order.
        Assert.Equal([0, 1], seen.Order());
    }
}

/*
 * Runs the player controller through simulated frames and checks where the body ends up when it
 * walks, runs, climbs, crouches, jumps, is pushed or is paused. Each test starts a host, lays a
 * floor and then builds the player, which is stepped ten frames to settle before the test gets it.
 * Movement is fed by setting Move, which the hub hands on as input, while activities such as
 * running and crouching are started on the hub directly. At yaw 0 forward is -z, so walking ahead
 * makes z fall. Distances are checked as ranges because speeding up and contact with surfaces cost
 * a little.
 */
namespace Defuse.Fps.Tests.Controller;

public sealed class FpsControllerTests
{
    [Fact]
    public void Walking_moves_along_the_facing_at_walk_speed_and_running_is_faster()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host, yaw: 90f);
        Assert.True(p.Controller.Grounded);

        p.Move = new Vector2(0f, 1f);
        var start = p.Position;
        host.StepSeconds(1f);
        var walked = p.Position - start;
        // Facing 90 degrees right of -z is +x; a fraction of the first second goes into speeding up.
        Assert.InRange(walked.X, 3.6f, 4.05f);
        Assert.InRange(MathF.Abs(walked.Z), 0f, 0.01f);
        Assert.InRange(MathF.Abs(walked.Y), 0f, 0.01f);
        Assert.InRange(p.Controller.Velocity.X, 3.9f, 4.1f);
        // The throttle is read through the hub and its horizontal length matches the walking speed
        // of about 4 m/s.
        Assert.InRange(new Vector2(p.Hub.MotorThrottle.Get().X, p.Hub.MotorThrottle.Get().Z).Length(), 3.9f, 4.1f);

        Assert.True(p.Hub.Run.TryStart());
        // Half a second to get up to speed, so the next second measures steady running at about 7
        // m/s.
        host.StepSeconds(0.5f);
        start = p.Position;
        host.StepSeconds(1f);
        Assert.InRange((p.Position - start).X, 6.8f, 7.1f);
    }

    [Fact]
    public void A_wall_stops_the_player_at_its_face()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        // Centred at z = -3 and 1 m deep. Two seconds of walking would cover nearly 8 m, far
        // beyond the wall if it did not hold.
        PlayerScene.Box(new Vector3(0f, 1.5f, -3f), new Vector3(6f, 3f, 1f), "wall");
        var p = PlayerScene.Player(host);

        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(2f);

        // The wall's face is at z = -2.5; the capsule's radius keeps its axis 0.35 m in front of it.
        Assert.InRange(p.Position.Z, -2.5f + 0.35f - 0.02f, -2.5f + 0.35f + 0.06f);
        Assert.InRange(p.Position.Y, -0.01f, 0.05f);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(65f, false)]
    public void Slopes_under_the_limit_are_walked_up_and_steeper_ones_block(float degrees, bool climbs)
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        // A ramp rising towards -z, its foot 2 m ahead.
        var ramp = PlayerScene.Box(Vector3.Zero, new Vector3(4f, 0.2f, 12f), "ramp");
        var angle = degrees * MathUtil.Deg2Rad;
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        // Places the ramp so that its upper face meets the floor at z = -2. Half its length is 6
        // m, so the centre goes up by sin * 6 and back by cos * 6; lowering it by 0.1 / cos takes
        // off half the thickness measured vertically. At 25 degrees the centre is at about y =
        // 2.43, z = -7.44.
        ramp.Transform.Position = new Vector3(0f, MathF.Sin(angle) * 6f - 0.1f / MathF.Cos(angle), -2f - MathF.Cos(angle) * 6f);
        var p = PlayerScene.Player(host);
        // The two angles in the cases are chosen around this limit; if it moves past 25 or 65 they
        // no longer test both sides.
        Assert.Equal(50f, p.Controller.SlopeLimit);

        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(2f);

        if (climbs)
            Assert.True(p.Position.Y > 1.5f, $"at {p.Position}");
        else
            Assert.InRange(p.Position.Y, -0.01f, 0.4f);
    }

    [Fact]
    public void Crouching_lowers_the_capsule_and_the_eye_and_a_ceiling_keeps_it_down()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        var standingEye = p.Camera.Transform.Position.Y;

        Assert.True(p.Hub.Crouch.TryStart());
        Assert.True(p.Controller.IsCrouched);
        // The capsule shrinks at once, with no frame in between, while the eye is given half a
        // second to come down by 0.8 m.
        Assert.Equal(p.Controller.CrouchHeight, p.Controller.Mover!.Height);
        host.StepSeconds(0.5f);
        Assert.InRange(p.Camera.Transform.Position.Y, standingEye - 0.81f, standingEye - 0.79f);

        p.Move = new Vector2(0f, 1f);
        var start = p.Position;
        host.StepSeconds(1f);
        // Crouched walking covers about 2 m in a second, half the walking distance.
        Assert.InRange(start.Z - p.Position.Z, 1.8f, 2.05f);
        p.Move = Vector2.Zero;

        // The underside is 1.3 m above the feet, too low to stand up under.
        var ceiling = PlayerScene.Box(p.Position + new Vector3(0f, 1.4f, 0f), new Vector3(3f, 0.2f, 3f), "ceiling");
        host.Step();
        Assert.False(p.Hub.Crouch.TryStop());
        // A forced stop ends the activity but not the crouch while there is no room.
        p.Hub.Crouch.Stop(0f);
        host.Step(5);
        Assert.True(p.Controller.IsCrouched);

        // Once there is room the player stands up without another request: the forced stop above
        // already ended the activity, and the crouch only waited for space.
        SceneObject.Destroy(ceiling.SceneObject);
        host.Step(2);
        Assert.False(p.Controller.IsCrouched);
        Assert.Equal(p.Controller.StandHeight, p.Controller.Height);
    }

    [Fact]
    public void Jumping_starts_only_on_the_ground_and_ends_on_landing()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        Assert.True(p.Hub.Jump.TryStart());
        var top = 0f;
        var refusedInAir = false;
        // 120 frames are two seconds, enough to rise about 1 m and land. Attempts in the air end
        // with the first refusal. The stop has a forced pause of 0, so it is the missing ground
        // that refuses the jump and not a waiting time.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            top = MathF.Max(top, p.Position.Y);
            if (p.Position.Y > 0.5f && !refusedInAir)
            {
                // Let go of the button in the air: a new jump is refused until the feet are down.
                p.Hub.Jump.Stop(0f);
                refusedInAir = !p.Hub.Jump.TryStart();
            }
        }
        Assert.True(refusedInAir);
        Assert.InRange(top, 0.9f, 1.1f);
        Assert.True(p.Controller.Grounded);
        Assert.InRange(p.Position.Y, -0.01f, 0.05f);

        Assert.True(p.Hub.Jump.TryStart());
        // Nobody stops this jump, so only the landing can have ended it.
        host.StepSeconds(1.5f);
        Assert.False(p.Hub.Jump.Active);
        Assert.True(p.Controller.Grounded);
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        // Placed 2 m up, the player has had 13 frames, about 0.22 s, when time stops, and is still
        // falling. The freeze must therefore hold the fall as well as the walk.
        var p = PlayerScene.Player(host, at: new Vector3(0f, 2f, 0f));
        p.Move = new Vector2(1f, 1f);
        host.Step(3);

        Time.Scale = 0f;
        var frozen = p.Position;
        var smooth = p.Controller.SmoothPosition;
        // The jump and the push are asked for while time stands still, and neither may move the
        // body during the 60 frames.
        p.Hub.Jump.TryStart();
        p.Controller.AddForce(new Vector3(5f, 5f, 0f));
        host.Step(60);
        Assert.Equal(frozen, p.Position);
        Assert.Equal(smooth, p.Controller.SmoothPosition);

        Time.Scale = 1f;
        host.Step(10);
        Assert.NotEqual(frozen, p.Position);
    }

    [Fact]
    public void The_smoothed_position_moves_every_frame_between_physics_steps()
    {
        // At 144 frames a second, frames come faster than physics steps, so an unsmoothed position
        // would repeat in some of them.
        using var host = PlayerScene.Start(fps: 144f);
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        p.Move = new Vector2(0f, 1f);
        host.StepSeconds(1f);

        var last = p.Controller.SmoothPosition.Z;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            var now = p.Controller.SmoothPosition.Z;
            Assert.True(now < last, $"frame {i}: {now} after {last}");
            // Walking at 4 m/s covers about 0.028 m a frame; the bounds allow 0.014 to 0.044 m,
            // which rules out both stalls and jumps.
            Assert.InRange(last - now, 4f / 144f * 0.5f, 4f / 144f * 1.6f);
            last = now;
        }
    }

    [Fact]
    public void A_push_slides_the_player_and_dies_down_and_stop_ends_all_motion()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        p.Controller.AddForce(new Vector3(6f, 0f, 0f));
        host.StepSeconds(1f);
        var pushed = p.Position.X;
        Assert.InRange(pushed, 0.5f, 0.8f);
        host.StepSeconds(1f);
        Assert.InRange(p.Position.X - pushed, 0f, 0.01f);

        p.Controller.AddForce(new Vector3(0f, 5f, 0f));
        host.Step(3);
        Assert.False(p.Controller.Grounded);
        // Placing the player also ends the upward push: half a second later it is within 1 cm of
        // the spot. The smoothed position has to move at once and not glide over from the old
        // place.
        p.Controller.SetPosition(new Vector3(3f, 0f, 3f));
        Assert.Equal(new Vector3(3f, 0f, 3f), p.Controller.SmoothPosition);
        host.StepSeconds(0.5f);
        Assert.InRange(p.Position.Y, -0.01f, 0.05f);
        Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(3f, 3f)), 0f, 0.01f);
    }
}

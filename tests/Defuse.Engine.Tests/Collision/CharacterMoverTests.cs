
/*
 * Drives a CharacterMover through small physics scenes and checks where its feet end up, what it
 * touches and whether it counts as grounded. A test starts a host, builds a floor with boxes or a
 * ramp, places the player with Mover and then usually calls Walk, which turns a wanted velocity
 * into one displacement per fixed step and steps the host after it. Expected positions follow from
 * the box sizes and the shared Radius, so changing a helper's dimensions shifts the numbers in the
 * tests as well.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class CharacterMoverTests
{
    /// <summary>
    /// Half the player's width, set on the mover and used again in the gap checks: feet X plus
    /// Radius is the side that meets a wall in front.
    /// </summary>
    private const float Radius = 0.4f;

    /// <summary>
    /// The highest ledge climbed here is 0.34 and the lowest refused is 0.4, so the mover's step
    /// offset has to lie between them. Both sides are tried at several speeds, because the distance
    /// covered per step must not decide the outcome.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3f, true)]
    [InlineData(0.3f, 0.5f, true)]
    [InlineData(0.3f, 8f, true)]
    [InlineData(0.34f, 3f, true)]
    [InlineData(0.4f, 3f, false)]
    [InlineData(0.6f, 0.5f, false)]
    [InlineData(0.6f, 3f, false)]
    [InlineData(0.6f, 8f, false)]
    public void Ledges_up_to_the_step_offset_are_climbed(float height, float speed, bool climbs)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        // Centred at x = 3 and 4 m long, so the face to climb is at x = 1; half the height as
        // centre Y puts the underside on the floor.
        PhysicsScene.Box(new Vector3(3f, height / 2f, 0f), new Vector3(4f, height, 4f), "ledge");
        var mover = Mover(new Vector3(0f, 0.05f, 0f));

        // Time is distance over speed, so each case asks for the same 4.5 m, well past the face at
        // x = 1.
        Walk(host, mover, new Vector3(speed, 0f, 0f), 4.5f / speed);

        var feet = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(feet.X > 2.5f, $"feet at {feet}");
            Assert.InRange(feet.Y, height, height + 0.03f);
            Assert.True(mover.IsGrounded);
        }
        else
        {
            // Blocked means close to the face but not in it: with Radius 0.4 the feet stop between
            // x = 0.57 and x = 0.6.
            Assert.InRange(1f - (feet.X + Radius), 0f, 0.03f);
            Assert.InRange(feet.Y, 0f, 0.05f);
        }
    }

    /// <summary>
    /// The slope limit must lie between 45 degrees, which is walked, and 60 degrees, which is not.
    /// The case asks for 6 m of horizontal travel at whatever speed it uses.
    /// </summary>
    [Theory]
    [InlineData(20f, 2f, true)]
    [InlineData(20f, 0.5f, true)]
    [InlineData(20f, 7f, true)]
    [InlineData(45f, 2f, true)]
    [InlineData(60f, 0.5f, false)]
    [InlineData(60f, 2f, false)]
    [InlineData(60f, 7f, false)]
    [InlineData(75f, 2f, false)]
    public void Slopes_up_to_the_limit_are_walked(float degrees, float speed, bool walks)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        Ramp(degrees);
        var mover = Mover(new Vector3(0f, 0.05f, 0f));

        Walk(host, mover, new Vector3(speed, 0f, 0f), 6f / speed);

        var feet = mover.Transform.Position;
        if (walks)
        {
            Assert.True(feet.X > 4f, $"feet at {feet}");
            var surface = RampHeight(degrees, feet.X);
            // The mover has width, so its uphill side meets the slope before the point under its
            // centre does. The feet may therefore rest above the surface height at their own X, by
            // less than Radius.
            Assert.True(feet.Y > surface - 0.05f && feet.Y < surface + Radius, $"feet at {feet}, surface {surface}");
        }
        else
        {
            // The ramp begins at x = 1, so a refused mover may touch its foot and ride up
            // slightly, but gain no real height.
            Assert.True(feet.X < 1.3f, $"feet at {feet}");
            Assert.True(feet.Y < 0.35f, $"feet at {feet}");
        }
    }

    [Fact]
    public void Standing_on_a_ramp_does_not_slide()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        Ramp(20f);
        // The surface at x = 4 is 3 * tan 20°, about 1.09, so the mover starts 0.2 above it and
        // drops on.
        var mover = Mover(new Vector3(4f, RampHeight(20f, 4f) + 0.2f, 0f));
        Walk(host, mover, Vector3.Zero, 1f);
        Assert.True(mover.IsGrounded);
        var settled = mover.Transform.Position;

        // Walk keeps pushing a grounded mover down at 1 m/s, which on a slope could turn into
        // creep. Three seconds of that may shift it by 2 mm at most.
        Walk(host, mover, Vector3.Zero, 3f);

        RaycastTests.AssertNear(settled, mover.Transform.Position, 0.002f);
        Assert.True(mover.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Walking_down_a_ramp_and_stairs_keeps_it_on_the_ground()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        Ramp(20f);
        float[] stairs = [0.25f, 0.5f, 0.75f, 0.5f, 0.25f];
        // Five touching steps, each 0.6 wide, cover x = -1 down to x = -4, going up and then down
        // by 0.25 at a time.
        for (var i = 0; i < stairs.Length; i++)
            PhysicsScene.Box(new Vector3(-1.3f - i * 0.6f, stairs[i] / 2f, 0f), new Vector3(0.6f, stairs[i], 4f), "stair");
        var mover = Mover(new Vector3(6f, RampHeight(20f, 6f) + 0.05f, 0f));
        Walk(host, mover, Vector3.Zero, 0.3f);

        var airborne = 0;
        for (var i = 0; i < 190; i++)
        {
            // One fixed step per call, so that IsGrounded can be sampled after each frame. The
            // fall speed in Walk restarts at zero with each call and does not build up over
            // airborne frames here.
            Walk(host, mover, new Vector3(-3f, 0f, 0f), Clock.FixedStep);
            if (!mover.IsGrounded)
                airborne++;
        }

        // The ramp and the stairs up and down on the way: never off the ground for more than a frame or two.
        Assert.True(mover.Transform.Position.X < -4.5f, $"feet at {mover.Transform.Position}");
        Assert.True(airborne <= 4, $"{airborne} frames in the air");
    }

    [Fact]
    public void Walls_stop_it_close_and_it_slides_along_them()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        // The wall's near face is at x = 2, and its 20 m length along z leaves room to slide
        // without reaching an end.
        PhysicsScene.Box(new Vector3(3f, 1.5f, 0f), new Vector3(2f, 3f, 20f), "wall");
        var mover = Mover(new Vector3(0f, 0.05f, 0f));

        Walk(host, mover, new Vector3(3f, 0f, 0f), 1.5f);
        var feet = mover.Transform.Position;
        Assert.InRange(2f - (feet.X + Radius), 0f, 0.02f);
        // The flags describe the latest Move: still pressed into the wall and still standing on
        // the floor.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, mover.CollisionFlags);

        // Pushing diagonally, the x part is blocked while the z part should survive: 3 m/s for a
        // second, of which at least 2.5 m must be covered.
        Walk(host, mover, new Vector3(3f, 0f, 3f), 1f);
        Assert.True(mover.Transform.Position.Z > 2.5f);
        Assert.InRange(2f - (mover.Transform.Position.X + Radius), 0f, 0.02f);
        Assert.Equal(0f, mover.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.001f)]
    [InlineData(0.01f)]
    public void Starting_on_or_against_the_floor_it_walks_and_stands(float feetHeight)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var mover = Mover(new Vector3(0f, feetHeight, 0f));
        host.Step();

        // Placed by code, touching or just into the floor: that is contact, not something in the way.
        mover.Move(new Vector3(0.5f, -0.05f, 0f));
        host.Step();
        mover.Move(new Vector3(0.5f, -0.05f, 0f));

        var feet = mover.Transform.Position;
        Assert.Equal(1f, feet.X, 3);
        Assert.InRange(feet.Y, 0f, 0.02f);
        Assert.True(mover.IsGrounded, $"feet at {feet}");
        // Below alone: a Sides flag would mean the floor had been taken for a wall.
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
    }

    [Fact]
    public void Lands_jumps_and_bumps_its_head()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        PhysicsScene.Box(new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f), "ceiling");
        var mover = Mover(new Vector3(0f, 1f, 0f));

        // No Move has run yet, so there is no ground contact to report.
        Assert.False(mover.IsGrounded);
        Walk(host, mover, Vector3.Zero, 1f);
        Assert.True(mover.IsGrounded);
        RaycastTests.AssertNear(MathUtil.WorldUp, mover.GroundNormal);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);

        // Asks for 1 m upwards in a single call, more than the room under the ceiling.
        var flags = mover.Move(new Vector3(0f, 1f, 0f));
        Assert.Equal(CollisionFlags.Above, flags);
        Assert.False(mover.IsGrounded);
        // The head (top at 1.8 above the feet) stops a skin below the ceiling's underside at 2.5.
        Assert.Equal(0.7f, mover.Transform.Position.Y, 1);
        // Velocity reflects the distance really covered, about 0.7 m in one fixed step, and not
        // the 1 m requested. The feet began near zero, so their height stands for the rise; the
        // comparison rounds to whole metres per second.
        Assert.Equal(mover.Transform.Position.Y / Clock.FixedStep, mover.Velocity.Y, 0);
    }

    [Fact]
    public void Others_see_it_and_it_ignores_its_own_children()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var mover = Mover(new Vector3(0f, 0.05f, 0f));
        var held = new SceneObject("held", mover.Transform);
        held.Transform.LocalPosition = new Vector3(0.6f, 1f, 0f);
        // Spans x = 0.35 to 0.85 from the carrier's centre, so it overlaps the mover's own side
        // and sits in its walking direction.
        held.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var zone = PhysicsScene.Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 1f), "zone", trigger: true);
        var zoneCalls = zone.SceneObject.AddComponent<Recorder>();
        var moverCalls = mover.SceneObject.AddComponent<Recorder>();

        // Three metres bring the mover to about x = 3, inside the zone that spans 2.5 to 3.5.
        Walk(host, mover, new Vector3(3f, 0f, 0f), 1f);
        Walk(host, mover, Vector3.Zero, 0.1f);

        Assert.True(mover.Transform.Position.X > 2.5f, "the carried box does not block its carrier");
        Assert.Contains(mover, zoneCalls.Entered);
        Assert.Contains(zone, moverCalls.Entered);
        // The ray comes from 5 m to the side at chest height. The zone's face at z = 0.5 is nearer
        // than the mover's at 0.4, so hitting the mover also relies on rays passing through
        // triggers by default.
        Assert.True(Physics.Raycast(mover.Transform.Position + new Vector3(0f, 1f, 5f), -Vector3.UnitZ, out var hit));
        Assert.Same(mover, hit.Collider);
    }

    [Fact]
    public void Moving_while_inactive_is_refused_with_a_warning()
    {
        using var host = PhysicsScene.Start();
        var mover = Mover(Vector3.Zero);
        mover.Enabled = false;

        // The refusal shows in three ways: no flags, no change of position and a logged warning,
        // rather than an exception.
        Assert.Equal(CollisionFlags.None, mover.Move(Vector3.UnitX));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.True(host.Log.Contains("does not move"));
    }

    /// <summary>
    /// Builds the player so that Transform.Position is its feet: Center is half of Height, which
    /// puts the bottom at local zero. Step offset and slope limit are not set, so the ledge and
    /// slope tests measure the component's defaults.
    /// </summary>
    private static CharacterMover Mover(Vector3 feet)
    {
        var o = new SceneObject("player");
        o.Transform.Position = feet;
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = Radius;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0f, 0.9f, 0f);
        return mover;
    }

    /// <summary>A first-person style drive: walk at <paramref name="velocity"/>, fall under gravity, hug the ground.</summary>
    private static void Walk(HeadlessHost host, CharacterMover mover, Vector3 velocity, float seconds)
    {
        var fall = 0f;
        var steps = (int)MathF.Round(seconds / Clock.FixedStep);
        for (var i = 0; i < steps; i++)
        {
            // On the ground a steady 1 m/s downwards keeps contact on descents; in the air gravity
            // adds up from step to step. IsGrounded is the result of the previous Move, so it must
            // be read before the next one.
            fall = mover.IsGrounded ? -1f : fall - 9.81f * Clock.FixedStep;
            mover.Move((velocity + new Vector3(0f, fall, 0f)) * Clock.FixedStep);
            host.Step();
        }
    }

    /// <summary>A ramp rising along +x from the floor at x = 1.</summary>
    private static void Ramp(float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var o = new SceneObject("ramp");
        // The box is placed by its centre: half its 12 m length up the slope and half its 1 m
        // thickness below the surface. That leaves the lower edge of the top face exactly at (1,
        // 0, 0).
        o.Transform.Position = new Vector3(1f, 0f, 0f) + along * 6f - up * 0.5f;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        o.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 6f);
    }

    /// <summary>
    /// Height of the ramp's surface at a given x, clamped to the floor before the ramp begins: for
    /// 20 degrees, x = 4 gives about 1.09 and x = 0 gives 0.
    /// </summary>
    private static float RampHeight(float degrees, float x) => MathF.Max(0f, (x - 1f) * MathF.Tan(degrees * MathUtil.Deg2Rad));
}

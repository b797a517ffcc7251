/*
 * Runs particle systems on a headless host and checks how many particles exist, where they are and
 * when a system counts as playing, alive or done. Most tests build a system through Make, advance
 * the host's clock by a known time, then compare the result with a count or formula worked out by
 * hand. Where the random start of a particle matters, the tests switch emission on wake off and
 * call Emit themselves. Two states are kept apart throughout: a system can have stopped playing
 * and still be alive through the particles it has left.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Builds a system that emits nothing by itself and whose particles outlive the test, so a
    /// count changes only through what the setup asks for. The setup runs before AddComponent, so
    /// that settings such as PlayOnWake are in place when the component joins its object.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, Vector3? at = null)
    {
        var o = new SceneObject("Effect");
        o.Transform.Position = at ?? Vector3.Zero;
        var ps = new ParticleSystem { StartLifetime = 100f, EmissionRate = 0f, StartSpeed = 1f };
        setup(ps);
        return o.AddComponent(ps);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_times()
    {
        using var host = HeadlessHost.StartEmpty();
        var once = Make(ps =>
        {
            ps.Duration = 1f;
            ps.Looping = false;
            ps.Bursts.Add(new Burst(0f, 12));
            ps.Bursts.Add(new Burst(0.5f, 8));
        });
        var looping = Make(ps =>
        {
            ps.Duration = 1f;
            ps.Bursts.Add(new Burst(0f, 12));
            ps.Bursts.Add(new Burst(0.5f, 8));
        });

        // Checks fall between burst times, at about 0.25, 0.75 and 2.2 seconds, so that a frame
        // more or less cannot change the counts.
        host.StepSeconds(0.25f);
        Assert.Equal(12, once.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(20, once.ParticleCount);
        host.StepSeconds(1.45f);
        Assert.Equal(20, once.ParticleCount);
        Assert.False(once.IsEmitting);
        // The cycle ended at 1 second, but the lifetime of 100 seconds keeps all 20 particles
        // going.
        Assert.True(once.IsPlaying, "a finished cycle plays on while its particles live");
        // Cycles start at 0, 1 and 2 seconds: three of each burst but the last 0.5 s one.
        Assert.Equal(12 + 8 + 12 + 8 + 12, looping.ParticleCount);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(100f, 0.5f)]
    public void A_stream_gives_rate_times_time(float rate, float seconds)
    {
        using var host = HeadlessHost.StartEmpty();
        var ps = Make(p =>
        {
            p.EmissionRate = rate;
            p.Duration = 10f;
        });
        host.StepSeconds(seconds);
        // One particle may still be due when the clock stops, as fractions add up over the frames:
        // 10 a second for 1 second may give 9 or 10.
        Assert.InRange(ps.ParticleCount, rate * seconds - 1, rate * seconds);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_stops()
    {
        using var host = HeadlessHost.StartEmpty();
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new Burst(0f, 10));
        });
        host.StepSeconds(0.45f);
        Assert.Equal(10, ps.ParticleCount);
        // The burst came at the start, so the age is near 0.45 / 0.5 = 0.9; the range leaves room
        // for the frame steps.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.8f, 0.95f));
        // This takes the clock to about 0.55, past the lifetime of 0.5. The 0.1 second cycle is
        // long over, so the last death also ends the system.
        host.StepSeconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Everything_stands_still_at_time_scale_zero_unless_on_real_time()
    {
        using var host = HeadlessHost.StartEmpty();
        var game = Make(p =>
        {
            p.EmissionRate = 20f;
            p.GravityModifier = 1f;
        });
        var menu = Make(p =>
        {
            p.EmissionRate = 20f;
            p.UseUnscaledTime = true;
        });
        host.StepSeconds(0.5f);
        var count = game.ParticleCount;
        var first = game.Particles[0];
        var menuCount = menu.ParticleCount;

        // From here game time stands still while the host keeps stepping. The system on unscaled
        // time goes on to emit 20 x 1 = 20 more.
        Time.Scale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(count, game.ParticleCount);
        Assert.Equal(first.Position, game.Particles[0].Position);
        Assert.Equal(first.Age, game.Particles[0].Age);
        Assert.Equal(menuCount + 20, menu.ParticleCount);

        Time.Scale = 1f;
        host.StepSeconds(0.5f);
        // Half a second at 20 a second adds 10, so the frozen second was not made up for
        // afterwards.
        Assert.Equal(count + 10, game.ParticleCount);
    }

    [Fact]
    public void Play_stop_clear_and_emit()
    {
        using var host = HeadlessHost.StartEmpty();
        var ps = Make(p =>
        {
            p.PlayOnWake = false;
            p.EmissionRate = 50f;
            p.MaxParticles = 30;
        });
        host.StepSeconds(0.5f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // Emit works on a system that is not playing, and does not start it.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        host.StepSeconds(1f);
        // The 5 particles and the 50 due in this second would make 55, but MaxParticles stops them
        // at 30.
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);

        // Stop ends the emission and leaves the particles that exist; Clear, below, is what
        // removes them.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        host.StepSeconds(0.5f);
        Assert.Equal(30, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        // A negative count is logged and adds nothing.
        ps.Emit(-3);
        Assert.True(host.Log.Contains("negative"));
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_finished_effect_destroys_its_object_once_the_systems_below_it_are_done_too()
    {
        using var host = HeadlessHost.StartEmpty();
        var root = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            p.StartLifetime = 0.2f;
            p.DestroyWhenDone = true;
            p.Bursts.Add(new Burst(0f, 5));
        });
        var child = new SceneObject("Smoke", root.Transform).AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            StartLifetime = 1f,
        });
        // Added after the component but before the first step, which is early enough for a burst
        // at time 0.
        child.Bursts.Add(new Burst(0f, 5));

        // At 0.5 seconds the root's particles (lifetime 0.2) are gone while the child's (lifetime
        // 1) are not, so the root object has to wait. At 1.2 seconds both are done, and the child
        // goes with its parent.
        host.StepSeconds(0.5f);
        Assert.False(root.IsAlive);
        Assert.False(root.SceneObject.IsDestroyed);
        host.StepSeconds(0.7f);
        Assert.True(root.SceneObject.IsDestroyed);
        Assert.True(child.SceneObject.IsDestroyed);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object()
    {
        using var host = HeadlessHost.StartEmpty();
        var world = Make(p => { p.PlayOnWake = false; p.StartSpeed = 0f; });
        var local = Make(p => { p.PlayOnWake = false; p.StartSpeed = 0f; p.WorldSpace = false; p.ShapeRadius = 0f; });
        // With no radius and no speed a particle starts on the object and stays there, so any
        // shift below comes from moving the object.
        world.ShapeRadius = 0f;
        world.Emit(1);
        local.Emit(1);

        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        host.Step();

        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void Gravity_drag_and_the_over_life_curves_shape_each_particle()
    {
        using var host = HeadlessHost.StartEmpty();
        var ps = Make(p =>
        {
            p.PlayOnWake = false;
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            p.StartSize = 0.5f;
            p.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
            p.SizeOverLifetime = AnimationCurve.Linear(1f, 3f);
            p.ColorOverLifetime = Gradient.Fade(Color.White);
        });
        ps.Emit(1);
        // Half of the 2 second lifetime, so both over-life curves are read at 0.5.
        host.StepSeconds(1f);

        var particle = ps.Particles[0];
        // Half of g t squared, give or take the frame steps.
        Assert.InRange(particle.Position.Y, -5.2f, -4.7f);
        // The size curve from 1 to 3 gives 2 at half life, and it multiplies the start size.
        Assert.Equal(0.5f * 2f, ps.SizeOf(particle), 2);
        var c = ps.ColorOf(particle);
        // The fade has halved the alpha; the green stays at 0.5 because the start colour is
        // multiplied by white.
        Assert.Equal(0.5f, c.A, 2);
        Assert.Equal(0.5f, c.G, 2);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_place_and_aim_particles(ParticleShape shape)
    {
        using var host = HeadlessHost.StartEmpty();
        var ps = Make(p =>
        {
            p.PlayOnWake = false;
            p.Shape = shape;
            p.ShapeRadius = 0.5f;
            p.ConeAngle = 20f;
            p.BoxSize = new Vector3(2f, 1f, 4f);
        }, at: new Vector3(10, 0, 0));
        // Turned to face +x: the cone and the box send particles that way.
        ps.Transform.Forward = Vector3.UnitX;
        // No step follows, so the positions and velocities read below are those given at birth.
        ps.Emit(200);

        foreach (var p in ps.Particles)
        {
            var offset = p.Position - new Vector3(10, 0, 0);
            var direction = Vector3.Normalize(p.Velocity);
            switch (shape)
            {
                case ParticleShape.Cone:
                    Assert.True(offset.Length() <= 0.5001f);
                    // With the forward on +x, the direction's x is the cosine of its angle to the
                    // cone's axis. The clamp keeps a rounding error just above 1 from making Acos
                    // return NaN.
                    Assert.True(MathF.Acos(MathUtil.Clamp(direction.X, -1f, 1f)) * MathUtil.Rad2Deg <= 20.01f);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(offset.Length() <= 0.5001f);
                    // A direction that does not point back towards the centre has a dot product of
                    // 0 or more with the offset.
                    Assert.True(Vector3.Dot(direction, offset) >= 0f);
                    break;
                default:
                    // The box's depth (4) lies along the forward, now +x.
                    Assert.InRange(offset.X, -2.0001f, 2.0001f);
                    Assert.InRange(offset.Z, -1.0001f, 1.0001f);
                    Assert.Equal(1f, direction.X, 3);
                    break;
            }
        }
    }
}

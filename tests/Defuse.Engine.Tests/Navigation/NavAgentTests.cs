
/*
 * Runs navigation agents in a headless host, step by step, and checks where they walk, stop, avoid
 * each other and report failure. The usual order is to start the host, bake a grid from boxes into
 * that host's navigation service, create agents with the Agent helper, set a destination and then
 * step. Movement happens only during steps, so positions, velocities and remaining distances are
 * read between them. Tolerances absorb float error and grid resolution, while exact comparisons
 * are kept for cases where nothing may move.
 */
namespace Defuse.Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Bake uses these same settings, so a clearance limit worked out from them matches the grid
    /// the agents walk on.
    /// </summary>
    private static readonly NavBakeSettings Settings = NavLevel.Settings();

    [Fact]
    public void AgentWalksAroundAWallFacingWhereItGoes()
    {
        using var host = HeadlessHost.StartEmpty();
        // A wall 10 m long and 0.2 m thick lies across the straight line from z = -4 to z = 4, so
        // the agent has to go round one end.
        var wall = NavLevel.Block(-5f, -0.1f, 5f, 0.1f);
        Bake(host, NavLevel.Floor(), wall);
        var agent = Agent("walker", new Vector3(0f, 0f, -4f));
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 4f)));
        Assert.False(agent.PathPending);

        var facedMovement = false;
        var arrived = host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The grid places the wall's margin only to within a cell, so the agent may come one
            // cell, plus 5 cm, closer than its radius.
            Assert.True(NavLevel.Clearance(p, wall) >= Settings.AgentRadius - Settings.CellSize - 0.05f, $"too close to the wall at {p}");
            // Direction means little at low speed, so facing is compared only above 1 m/s. One
            // frame within 20 degrees is enough, since the agent may lag behind while it turns.
            if (agent.Velocity.Length() > 1f)
                facedMovement |= MathUtil.Angle(agent.Transform.Forward, agent.Velocity) < 20f;
            // Both conditions are needed: velocity is also zero before the agent sets off, and the
            // distance can reach zero while it is still braking.
            return agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 15f);

        Assert.True(arrived);
        Assert.True(facedMovement);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(0f, 0f, 4f)) < 0.02f);
        // Arriving does not drop the path; that takes ResetPath or Warp.
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void AgentStopsAtItsStoppingDistanceWithTheRemainingDistanceFalling(float stoppingDistance)
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        var agent = Agent("walker", new Vector3(-6f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;
        var target = new Vector3(6f, 0f, 0f);
        agent.SetDestination(target);

        var last = agent.RemainingDistance;
        // From x = -6 to x = 6 over open floor the path is straight, so its length is 12 and does
        // not have the stopping distance taken off.
        Assert.Equal(12f, last, 3);
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            host.Step();
            // Checked after every step, so overshooting and turning back would fail even if the
            // agent ended in the right place. The 1e-4 allows for rounding.
            Assert.True(agent.RemainingDistance <= last + 1e-4f, $"remaining distance rose from {last} to {agent.RemainingDistance}");
            last = agent.RemainingDistance;
        }

        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The agent may stop up to 0.1 m inside the stopping distance but only 0.02 m short of it.
        // With 1.5 that means between 1.4 and 1.52 m from the target.
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.1f, stoppingDistance + 0.02f);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, target), stoppingDistance - 0.1f, stoppingDistance + 0.02f);
    }

    [Fact]
    public void AgentStandsStillWhileTimeIsFrozenOrItIsDisabled()
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        var agent = Agent("walker", new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        host.Step(20);
        var moving = agent.Transform.Position;
        Assert.True(moving.X > -6f);

        Time.Scale = 0f;
        host.Step(30);
        Assert.Equal(moving, agent.Transform.Position);

        // Time is set running again before the agent is disabled, so the second standstill can
        // come only from Enabled.
        Time.Scale = 1f;
        agent.Enabled = false;
        host.Step(30);
        Assert.Equal(moving, agent.Transform.Position);

        agent.Enabled = true;
        // No new SetDestination is made: the path must survive both the freeze and the disabling
        // for the agent to move on.
        host.Step(5);
        Assert.True(agent.Transform.Position.X > moving.X);
    }

    [Fact]
    public void SettingTheVelocityToZeroStopsAtOnceAndKeepsThePath()
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        var agent = Agent("walker", new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        host.Step(40);
        // Makes sure the agent is well under way, so the stop below is a stop from real speed.
        Assert.True(agent.Velocity.Length() > 3f);

        var before = agent.Transform.Position;
        agent.Velocity = Vector3.Zero;
        host.Step();
        // Compared exactly: not even one frame of leftover movement is allowed.
        Assert.Equal(before, agent.Transform.Position);

        // An idle routine that zeroes the velocity every frame, after the agent's own update, holds it in place.
        var holder = new SceneObject("idle").AddComponent<VelocityHolder>();
        holder.Agent = agent;
        // These two steps let the holder take effect before the reference position is read; the 60
        // after them would add up any small creep per frame.
        host.Step(2);
        var held = agent.Transform.Position;
        host.Step(60);
        Assert.True(Vector3.Distance(held, agent.Transform.Position) < 0.01f, $"crept from {held} to {agent.Transform.Position}");
        Assert.True(agent.HasPath);

        holder.Enabled = false;
        host.Step(30);
        // Once the holder is off, the agent sets off again by itself, which shows that the path
        // was kept and not just reported.
        Assert.True(agent.Transform.Position.X > held.X + 0.5f);
    }

    [Fact]
    public void AgentGoesAsCloseAsItCanToAnUnreachableTargetAndStops()
    {
        using var host = HeadlessHost.StartEmpty();
        // Four walls, each 0.2 m thick, close a square from 3 to 7 on both axes, with the target
        // inside it at (5, 5).
        Bake(host, NavLevel.Floor(), NavLevel.Block(3f, 3f, 7f, 3.2f), NavLevel.Block(3f, 6.8f, 7f, 7f),
            NavLevel.Block(3f, 3f, 3.2f, 7f), NavLevel.Block(6.8f, 3f, 7f, 7f));
        var agent = Agent("walker", new Vector3(-4f, 0f, -4f));

        // A partial path still counts as success, so callers must read PathStatus to learn that
        // the target is out of reach. Destination then gives the point the path ends at, not the
        // one asked for.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.Path.End;
        Assert.Equal(end, agent.Destination);

        Assert.True(host.RunUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance < 0.01f, maxSeconds: 10f));
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.02f);
        var stopped = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(stopped, agent.Transform.Position);
    }

    /// <summary>
    /// Agent a walks from x = -5 to x = 5 in each case. Agent b meets it head-on, then head-on with
    /// a 0.2 m sideways offset, then at a right angle, where both paths cross at the origin.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, -5f, 0f)]
    [InlineData(5f, 0.2f, -5f, 0.2f)]
    [InlineData(0f, -5f, 0f, 5f)]
    public void TwoAgentsCrossingNeverOverlap(float bx, float bz, float tx, float tz)
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        var a = Agent("a", new Vector3(-5f, 0f, 0f), radius: 0.4f);
        var b = Agent("b", new Vector3(bx, 0f, bz), radius: 0.5f);
        a.SetDestination(new Vector3(5f, 0f, 0f));
        b.SetDestination(new Vector3(tx, 0f, tz));

        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            host.Step();
            // Measured after each step and not just at the end, since an overlap in mid-crossing
            // would be gone by then.
            closest = MathF.Min(closest, Flat(a.Transform.Position - b.Transform.Position).Length());
        }

        // Centres must stay at least the sum of the radii apart, 0.4 + 0.5 = 0.9 m, less 2 cm of
        // tolerance.
        Assert.True(closest >= 0.9f - 0.02f, $"the agents came within {closest} m");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(5f, 0f, 0f)) < 0.3f, $"a ended at {a.Transform.Position}");
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(tx, 0f, tz)) < 0.3f, $"b ended at {b.Transform.Position}");
    }

    [Fact]
    public void AgentsSentToOnePointCrowdRoundItAndSettle()
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        var agents = new List<NavAgent>();
        for (var i = 0; i < 6; i++)
        {
            // Spaces six agents 60 degrees apart on a circle of radius 6; i = 1, for example,
            // starts near (3, 5.2).
            var angle = i * MathF.Tau / 6f;
            agents.Add(Agent($"a{i}", new Vector3(6f * MathF.Cos(angle), 0f, 6f * MathF.Sin(angle)), radius: 0.45f));
        }
        foreach (var agent in agents)
            agent.SetDestination(new Vector3(0.5f, 0f, 0.5f));

        var closest = float.PositiveInfinity;
        var settled = new Vector3[agents.Count];
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            host.Step();
            for (var i = 0; i < agents.Count; i++)
                for (var j = i + 1; j < agents.Count; j++)
                    closest = MathF.Min(closest, Flat(agents[i].Transform.Position - agents[j].Transform.Position).Length());
            // Taken at frame 660 of 720, so the final check compares positions 59 steps apart and
            // catches slow drifting or jostling.
            if (frame == 60 * 11)
                for (var i = 0; i < agents.Count; i++)
                    settled[i] = agents[i].Transform.Position;
        }

        Assert.True(closest >= 0.9f - 0.02f, $"two agents came within {closest} m");
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            Assert.True(Vector3.Distance(settled[i], agents[i].Transform.Position) < 0.001f, $"{agents[i].Name} still moves");
            // Only one agent can stand on the point itself; the others have to stop around it,
            // within 2 m.
            Assert.True(Flat(agents[i].Transform.Position - new Vector3(0.5f, 0f, 0.5f)).Length() < 2f, $"{agents[i].Name} stopped far off");
        }
    }

    [Fact]
    public void AgentPassesAnObstacleAndStopsAgainstOneItChases()
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor());
        // The obstacle is left at the origin, in the middle of the agent's straight line. The
        // length of the agent's flattened position is therefore its distance from the obstacle.
        var player = new SceneObject("player").AddComponent<NavObstacle>();
        player.Radius = 0.4f;
        var agent = Agent("walker", new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        var closest = float.PositiveInfinity;
        Assert.True(host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(agent.Transform.Position).Length());
            return agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 10f));
        // The obstacle's radius of 0.4 and the helper's default agent radius of 0.5 make 0.9 m
        // between centres at contact.
        Assert.True(closest >= 0.9f - 0.02f, $"the agent came within {closest} m of the obstacle");

        // Chasing the obstacle itself: it halts against it and stays put instead of pushing and jittering.
        var chased = float.PositiveInfinity;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            // The destination is set anew every frame, as a chasing enemy would do, so replanning
            // must not set a resting agent moving again.
            agent.SetDestination(player.Transform.Position);
            host.Step();
            chased = MathF.Min(chased, Flat(agent.Transform.Position).Length());
        }
        var resting = agent.Transform.Position;
        for (var frame = 0; frame < 30; frame++)
        {
            agent.SetDestination(player.Transform.Position);
            host.Step();
        }
        Assert.True(chased >= 0.9f - 0.02f, $"the agent came within {chased} m while chasing");
        // Resting means in contact or nearly so, with centres 0.88 to 1.1 m apart; stopping far
        // away would fail as well.
        Assert.InRange(Flat(resting).Length(), 0.88f, 1.1f);
        Assert.True(Vector3.Distance(resting, agent.Transform.Position) < 0.005f);
    }

    [Fact]
    public void AgentFollowsTheSurfaceUpARampWithItsBaseOffset()
    {
        using var host = HeadlessHost.StartEmpty();
        var angle = MathF.Atan2(1f, 4f);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        // The ramp climbs 1 m over 4 m, about 14 degrees, so its length is the square root of 17.
        // Moving the centre down the normal by the half thickness of 0.05 puts the top face, not
        // the middle of the plank, on the line from (0, 0) to (4, 1).
        var ramp = new NavBox(new Vector3(2f, 0.5f, 0f) - normal * 0.05f, new Vector3(MathF.Sqrt(17f) / 2f, 0.05f, 1.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        Bake(host, NavLevel.Floor(), ramp, NavLevel.Block(4f, -1.5f, 8f, 1.5f, height: 1f));
        var agent = Agent("walker", new Vector3(-3f, 0.9f, 0f));
        agent.BaseOffset = 0.9f;
        agent.SetDestination(new Vector3(6f, 1f, 0f));

        var halfway = float.NaN;
        Assert.True(host.RunUntil(() =>
        {
            // NaN means not yet measured, so only the first height at or beyond x = 2 is kept.
            if (float.IsNaN(halfway) && agent.Transform.Position.X >= 2f)
                halfway = agent.Transform.Position.Y;
            return agent.RemainingDistance < 0.01f && agent.Velocity == Vector3.Zero;
        }, maxSeconds: 10f));

        // Surface height plus base offset: 0.5 + 0.9 = 1.4 halfway up the ramp, and 1 + 0.9 = 1.9
        // on the platform.
        Assert.Equal(1.4f, halfway, 1);
        Assert.Equal(1.9f, agent.Transform.Position.Y, 2);
    }

    [Fact]
    public void WarpAndResetPathDropThePath()
    {
        using var host = HeadlessHost.StartEmpty();
        Bake(host, NavLevel.Floor(), NavLevel.Block(2f, -2f, 6f, 2f, 0.3f));
        var agent = Agent("walker", new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(-6f, 0f, 6f));
        host.Step(10);

        // The point asked for is in the air at 1.2; the agent is put down on the box top at 0.3.
        Assert.True(agent.Warp(new Vector3(4f, 1.2f, 0f)));
        Assert.Equal(new Vector3(4f, 0.3f, 0f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // If the old path towards z = 6 were still followed, these steps would carry the agent
        // away.
        host.Step(10);
        Assert.Equal(new Vector3(4f, 0.3f, 0f), agent.Transform.Position);

        agent.SetDestination(new Vector3(-6f, 0f, 0f));
        host.Step(10);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.Step(60);
        // Velocity is read only after 60 steps here, whereas after Warp it must be zero at once.
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // A failed warp still moves the transform to the point asked for. The agent is then off
        // the grid, so planning from there fails too and leaves it without a path.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 0f)));
        Assert.Equal(new Vector3(40f, 0f, 0f), agent.Transform.Position);
        Assert.True(host.Log.Contains("not near the navigation grid"));
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void WithoutAGridAgentsSayWhyAndStandStill()
    {
        using var host = HeadlessHost.StartEmpty();
        var agent = Agent("walker", new Vector3(1f, 2f, 3f));

        Assert.False(agent.SetDestination(Vector3.Zero));
        // The repeated failure must not log again: a single line about the missing grid is
        // expected below.
        Assert.False(agent.SetDestination(Vector3.One));
        host.Step(10);

        Assert.Equal(new Vector3(1f, 2f, 3f), agent.Transform.Position);
        Assert.Single(host.Log.Lines, l => l.Contains("no navigation grid", StringComparison.Ordinal));
        var path = new NavPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void TheGridBelongsToTheSceneItWasBakedFor()
    {
        // The bake runs as part of setting up the Level scene, which ties the grid to that scene;
        // Menu bakes nothing.
        var list = new BuildList([
            new SceneDefinition("Level", static () => NavMesh.Bake(new NavBakeSettings(), [NavLevel.Floor()])),
            new SceneDefinition("Menu", static () => { }),
        ]);
        using var host = HeadlessHost.Start(list, "Level");
        var service = NavigationService.For(host.Runtime);
        Assert.Same(service, NavigationService.For(host.Runtime));
        Assert.NotNull(service.Grid);
        // The probe is 0.5 m above the floor with a range of only 0.1, so the range cannot be
        // counting the height difference.
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 0.5f, 1f), 0.1f, out var hit));
        Assert.Equal(new Vector3(1f, 0f, 1f), hit.Position);

        Scenes.Load("Menu");
        // The check comes after a step, by the end of which the scene change must have dropped the
        // grid.
        host.Step();

        Assert.Null(service.Grid);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, 1f, out _));
    }

    [Fact]
    public void AgentsAndObstaclesAreListedWhileTheyLive()
    {
        using var host = HeadlessHost.StartEmpty();
        var agent = Agent("walker", Vector3.Zero);
        var obstacle = new SceneObject("player").AddComponent<NavObstacle>();

        Assert.Contains(agent, host.Runtime.Set<NavAgent>().Items);
        Assert.Contains(obstacle, host.Runtime.Set<NavObstacle>().Items);

        // The agent goes with its whole scene object, the obstacle as a component alone. Both ways
        // must take it off the runtime's list within a step.
        SceneObject.Destroy(agent.SceneObject);
        SceneObject.Destroy(obstacle);
        host.Step();

        Assert.Empty(host.Runtime.Set<NavAgent>().Items);
        Assert.Empty(host.Runtime.Set<NavObstacle>().Items);
    }

    /// <summary>
    /// Stores the grid in the service of this host's runtime, so it has to run before an agent is
    /// given a destination.
    /// </summary>
    private static void Bake(HeadlessHost host, params NavBox[] boxes) => NavigationService.For(host.Runtime).Bake(Settings, boxes);

    /// <summary>
    /// Needs a running host. The position is set before the component is added, so the agent starts
    /// life in the right place and not at the origin.
    /// </summary>
    private static NavAgent Agent(string name, Vector3 at, float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Radius = radius;
        return agent;
    }

    /// <summary>
    /// Drops the height, since spacing between agents is judged on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Stands in for game code that overrides the agent's velocity each frame; it does nothing
    /// until Agent is set.
    /// </summary>
    private sealed class VelocityHolder : Behaviour
    {
        public NavAgent? Agent { get; set; }

        protected internal override void Update()
        {
            if (Agent is not null)
                Agent.Velocity = Vector3.Zero;
        }
    }
}

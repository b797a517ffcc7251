
/*
 * Checks how a navigation service rations path searches among agents and when an agent's new
 * destination costs a search at all. Each test starts an empty headless host, bakes a bare 20 m
 * floor through Bake, places walkers with Agent, and then calls SetDestination and reads the
 * service's query counters. A request within the frame's budget is planned inside SetDestination
 * itself; one beyond it stays pending until a later host.Step. Expected counts therefore depend on
 * where the steps fall between the calls.
 */
namespace Defuse.Engine.Tests.Navigation;

/// <summary>Agents share a few path searches a frame, and a destination that barely moved keeps its path.</summary>
public sealed class PathBudgetTests
{
    [Fact]
    public void Agents_beyond_the_budget_wait_their_turn_in_the_order_they_asked()
    {
        using var host = HeadlessHost.StartEmpty();
        var nav = Bake(host);
        // Starts lie 2 m apart along z, from -9 to 9, and each agent is sent 12 m along x, so the
        // routes are parallel straight lines of equal length.
        var agents = Enumerable.Range(0, 10).Select(i => Agent(new Vector3(-8f, 0f, -9f + 2f * i))).ToArray();
        host.Step();

        foreach (var agent in agents)
            Assert.True(agent.SetDestination(agent.Transform.Position + new Vector3(12f, 0f, 0f)));

        Assert.Equal(NavigationService.DefaultPathBudget, nav.QueriesThisFrame);
        Assert.All(agents[..4], a => Assert.True(a.HasPath && !a.PathPending));
        // A waiting agent with no path reports a remaining distance of 0, so that value alone does
        // not mean it has arrived; PathPending tells the two apart.
        Assert.All(agents[4..], a => Assert.True(!a.HasPath && a.PathPending && a.RemainingDistance == 0f));
        // Holds agent indices in the order their requests were served. Six agents wait at four
        // searches a frame, so two steps are enough and the third is slack.
        var planned = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            host.Step();
            Assert.InRange(nav.QueriesThisFrame, 0, NavigationService.DefaultPathBudget);
            for (var i = 4; i < agents.Length; i++)
                if (!agents[i].PathPending && !planned.Contains(i))
                    planned.Add(i);
        }

        Assert.Equal([4, 5, 6, 7, 8, 9], planned);
        Assert.All(agents, a => Assert.Equal(NavPathStatus.Complete, a.PathStatus));
        // The full route is 12 m, and the lower bound leaves up to 2 m for what the agents walk
        // during the three steps.
        Assert.All(agents, a => Assert.InRange(a.RemainingDistance, 10f, 12.01f));
        Assert.Equal(0, nav.WaitingCount);
    }

    [Fact]
    public void Agents_that_ask_every_frame_are_all_served()
    {
        using var host = HeadlessHost.StartEmpty();
        var nav = Bake(host);
        var agents = Enumerable.Range(0, 9).Select(i => Agent(new Vector3(-8f, 0f, -8f + 2f * i))).ToArray();
        var plans = new int[agents.Length];
        // Starts at the origin, which no path end can match because the targets lie on a circle of
        // radius 6, so an agent's first path is counted too.
        var seen = new Vector3[agents.Length];
        host.Step();

        // Thirty frames at four searches give about 120 plans, or some 13 for each of the nine
        // agents, if none of them is starved.
        for (var frame = 0; frame < 30; frame++)
        {
            // Each asks for a point 2 m further round every frame, far past the re-plan threshold.
            for (var i = 0; i < agents.Length; i++)
            {
                var angle = frame * 0.5f + i;
                agents[i].SetDestination(new Vector3(6f * MathF.Cos(angle), 0f, 6f * MathF.Sin(angle)));
            }
            host.Step();
            Assert.InRange(nav.QueriesThisFrame, 0, NavigationService.DefaultPathBudget);
            for (var i = 0; i < agents.Length; i++)
            {
                // A changed path end is the sign of a fresh plan: while a request waits, the end
                // seen last time stays and nothing is counted.
                if (agents[i].HasPath && agents[i].Path.End != seen[i])
                {
                    plans[i]++;
                    seen[i] = agents[i].Path.End;
                }
            }
        }

        // 9 agents on 4 searches a frame: each gets a fresh path at least every third frame.
        Assert.All(plans, n => Assert.InRange(n, 8, 30));
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, false)]
    [InlineData(2f, true)]
    public void A_nudged_destination_keeps_its_path_and_a_moved_one_plans_again(float nudge, bool replans)
    {
        using var host = HeadlessHost.StartEmpty();
        var nav = Bake(host);
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        var target = new Vector3(4f, 0f, 0f);
        agent.SetDestination(target);
        host.Step();
        // Read after the first plan, so that any later difference comes from the nudge alone.
        var before = nav.QueryCount;

        Assert.True(agent.SetDestination(target + new Vector3(0f, 0f, nudge)));

        Assert.Equal(replans ? before + 1 : before, nav.QueryCount);
        Assert.False(agent.PathPending);
        // A kept path still ends at the old target, so a nudge of 0.2 leaves its end at z = 0,
        // while one of 2 moves it to z = 2.
        Assert.Equal(replans ? target.Z + nudge : target.Z, agent.Path.End.Z, 3);
    }

    [Fact]
    public void Small_nudges_that_add_up_plan_again()
    {
        using var host = HeadlessHost.StartEmpty();
        var nav = Bake(host);
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        // No step is run in this test, so the agent stays 10 m from its target and the threshold
        // does not shrink between nudges.
        var before = nav.QueryCount;

        // 5 % of the 10 m left is 0.5 m: the eleventh nudge is past it, the twelfth within it again.
        for (var i = 1; i <= 12; i++)
            agent.SetDestination(new Vector3(4f, 0f, i * 0.05f));

        // The path is measured against the destination it was planned for, not the last one asked for.
        Assert.Equal(before + 1, nav.QueryCount);
        // The eleventh nudge set the end at 11 * 0.05 = 0.55; the twelfth, at 0.6, is just 0.05
        // away from that and leaves it alone.
        Assert.Equal(0.55f, agent.Path.End.Z, 3);
    }

    private static NavigationService Bake(HeadlessHost host)
    {
        var nav = NavigationService.For(host.Runtime);
        nav.Bake(NavLevel.Settings(), [NavLevel.Floor()]);
        return nav;
    }

    private static NavAgent Agent(Vector3 at)
    {
        var o = new SceneObject("walker");
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }
}

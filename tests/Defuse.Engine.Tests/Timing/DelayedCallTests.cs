/*
 * Checks which pending delayed calls are found, cancelled or run, using behaviours that note each
 * call under their own name. A pending call has two parties: the behaviour whose Invoke was used,
 * which can query and cancel it, and the object whose method will run. The tests mix the two on
 * purpose, and step frames of 0.1 s past the due time.
 */
namespace Defuse.Engine.Tests.Timing;

public sealed class DelayedCallTests
{
    private sealed class Caller : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void Win() => Calls.Add(Name + ".Win");

        public void Lose() => Calls.Add(Name + ".Lose");
    }

    [Fact]
    public void Cancelling_by_method_finds_the_call_by_object_and_method_not_by_delegate()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var a = new SceneObject("A").AddComponent<Caller>();
        var b = new SceneObject("B").AddComponent<Caller>();
        a.Invoke(a.Win, 0.5f);
        a.Invoke(a.Lose, 0.5f);
        b.Invoke(b.Win, 0.5f);
        // A call for another behaviour's method belongs to the one that asked for it.
        a.Invoke(b.Lose, 0.5f);

        // Each of these is a new delegate, equal to the one given to Invoke only by its object and method.
        a.CancelInvoke(a.Win);
        // Does nothing: the pending b.Lose was asked for through a, so b has no such call to
        // cancel and it still runs below.
        b.CancelInvoke(b.Lose);

        Assert.False(a.IsInvoking(a.Win));
        Assert.True(a.IsInvoking(a.Lose));
        Assert.True(b.IsInvoking(b.Win));
        Assert.True(a.IsInvoking(b.Lose));
        Assert.False(b.IsInvoking(b.Lose));
        host.StepSeconds(0.6f);
        Assert.Equal(["A.Lose"], a.Calls);
        Assert.Equal(["B.Win", "B.Lose"], b.Calls);
    }

    [Fact]
    public void A_call_runs_while_its_behaviour_is_switched_off_but_not_once_the_method_s_object_is_destroyed()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var a = new SceneObject("A").AddComponent<Caller>();
        var b = new SceneObject("B").AddComponent<Caller>();
        a.Invoke(a.Win, 0.2f);
        a.Invoke(b.Win, 0.2f);
        a.Enabled = false;
        a.SceneObject.SetActive(false);
        SceneObject.Destroy(b.SceneObject);

        host.StepSeconds(0.5f);

        // Both calls were asked for by a, which is off and inactive; only the one whose method
        // belongs to the destroyed b is dropped.
        Assert.Equal(["A.Win"], a.Calls);
        Assert.Empty(b.Calls);
        Assert.False(a.IsInvoking());
    }
}

/*
 * Pins down the order of work inside one frame by having the parts involved write words into one
 * shared list. Timeline logs from its Update, its routine, its tween and its LateUpdate, while
 * Step logs from the frame step. The tests advance a headless host by whole frames and compare
 * that list, or counts taken from it, with what is expected.
 */
namespace Defuse.Engine.Tests.Core;

/// <summary>Where the services' own frame steps run in a frame, and what a failing one does to the frame.</summary>
public sealed class FrameStepTests
{
    private sealed class Step(List<string> calls, string label, bool throws = false) : IFrameStep
    {
        public void StepFrame()
        {
            // Logged before the throw, so a failing step still leaves one entry for each run and
            // the runs can be counted.
            calls.Add(label);
            if (throws)
                throw new InvalidOperationException("broken " + label);
        }
    }

    /// <summary>Writes its Update, a routine resumed every frame, a running tween and its LateUpdate into the log.</summary>
    private sealed class Timeline : Behaviour
    {
        public List<string> Calls { get; init; } = [];

        protected internal override void Start()
        {
            StartRoutine(EveryFrame());
            // Lasts 100 seconds so that it is still running in the few frames a test steps
            // through.
            Tween.Value(SceneObject, 0f, 1f, 100f, _ => Calls.Add("tween"));
        }

        protected internal override void Update() => Calls.Add("update");

        protected internal override void LateUpdate() => Calls.Add("late");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Calls.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_step_runs_once_a_frame_after_the_routines_and_before_the_tweens_even_while_time_is_frozen()
    {
        using var host = HeadlessHost.StartEmpty();
        var calls = new List<string>();
        new SceneObject("Timeline").AddComponent(new Timeline { Calls = calls });
        var step = new Step(calls, "step");
        host.Runtime.AddFrameStep(step);
        // Added twice on purpose: the single "step" expected below shows that a second add doesn't
        // make it run twice.
        host.Runtime.AddFrameStep(step);
        host.Step(2);
        // Drops what the two warm-up frames logged, so the next comparison covers exactly one
        // frame.
        calls.Clear();

        host.Step();
        Assert.Equal(["update", "routine", "step", "tween", "late"], calls);

        calls.Clear();
        Time.Scale = 0f;
        host.Step();
        // Only "tween" is missing at scale zero; the routine and the step still run.
        Assert.Equal(["update", "routine", "step", "late"], calls);
    }

    [Fact]
    public void A_step_that_throws_is_logged_once_and_taken_out_and_the_others_and_the_frame_go_on()
    {
        using var host = HeadlessHost.StartEmpty();
        var calls = new List<string>();
        new SceneObject("Timeline").AddComponent(new Timeline { Calls = calls });
        host.Runtime.AddFrameStep(new Step(calls, "first"));
        host.Runtime.AddFrameStep(new Step(calls, "broken", throws: true));
        host.Runtime.AddFrameStep(new Step(calls, "last"));

        host.Step(3);
        Assert.Equal(1, calls.Count(c => c == "broken"));
        Assert.Equal((3, 3, 3), (calls.Count(c => c == "first"), calls.Count(c => c == "last"), calls.Count(c => c == "late")));
        // The message is "broken " plus the label "broken", hence the doubled word.
        Assert.Single(host.Log.Lines, l => l.Contains("broken broken", StringComparison.Ordinal));
    }
}

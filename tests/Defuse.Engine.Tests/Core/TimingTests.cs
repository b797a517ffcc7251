/*
 * Checks when delayed calls and routines run, using a fixed frame time of 0.1 wherever exact
 * moments matter. Invoked records the game time of its calls or counts them, and Routines writes
 * marks, mostly with the frame number, as it passes its waits. The tests step the host by a known
 * number of frames and compare these records, so the expected values follow from adding up frame
 * times.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class TimingTests
{
    private sealed class Invoked : Behaviour
    {
        public List<float> Times { get; } = [];

        public int Ticks { get; private set; }

        public void Fire() => Times.Add(Time.GameTime);

        public void Tick() => Ticks++;
    }

    private sealed class Routines : Behaviour
    {
        public List<string> Marks { get; } = [];

        /// <summary>
        /// Passes through a next-frame wait, a timed wait, a condition, the end of the frame and a
        /// nested routine in turn. Each mark is written on resuming, so its number is the frame in
        /// which that wait ended.
        /// </summary>
        public IEnumerator Sequence(Func<bool> gate)
        {
            Marks.Add("begin@" + Time.FrameCount);
            yield return null;
            Marks.Add("next@" + Time.FrameCount);
            yield return Wait.Seconds(0.45f);
            Marks.Add("seconds@" + Time.FrameCount);
            yield return Wait.Until(gate);
            Marks.Add("until@" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            Marks.Add("end@" + Time.FrameCount);
            yield return Inner();
            Marks.Add("done@" + Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Marks.Add("inner@" + Time.FrameCount);
            yield return null;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Marks.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void Delayed_invocations_run_on_game_time_and_stand_still_at_time_scale_zero()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var b = new SceneObject("O").AddComponent<Invoked>();
        b.Invoke(b.Fire, 0.25f);
        // Two frames reach 0.2, short of the 0.25 delay. After the frozen stretch, one more frame
        // reaches 0.3, the first frame time past it.
        host.Step(2);
        Assert.Empty(b.Times);

        Time.Scale = 0f;
        host.Step(20);
        Assert.Empty(b.Times);
        Assert.True(b.IsInvoking(b.Fire));

        Time.Scale = 1f;
        host.Step();
        Assert.Equal([0.3f], b.Times.Select(t => MathF.Round(t, 3)));
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void Cancelling_stops_one_method_or_all_and_repeats_keep_their_rate()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var b = new SceneObject("O").AddComponent<Invoked>();
        b.Invoke(b.Fire, 0.1f);
        b.InvokeRepeating(b.Tick, 0f, 0.33f);
        // Naming b.Fire again makes a new delegate, so the pending call can't be found by
        // reference.
        b.CancelInvoke(b.Fire);
        host.Step(10);
        Assert.Empty(b.Times);
        // Ten frames reach 1.0, and the due times are 0, 0.33, 0.66 and 0.99. Counting each
        // interval from the frame that ran the last tick would drift and give only three.
        Assert.Equal(4, b.Ticks);

        b.CancelInvoke();
        host.Step(10);
        Assert.Equal(4, b.Ticks);
    }

    [Fact]
    public void Invoking_nothing_is_a_clear_log_line()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var b = new SceneObject("O").AddComponent<Invoked>();
        // The null call must not throw into the test; the failure shows up as a log line naming
        // the object and component, and nothing stays pending.
        b.Invoke(null!, 0f);
        host.Step();
        Assert.Contains(host.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) && l.Contains("O/Invoked", StringComparison.Ordinal));
        Assert.False(b.IsInvoking());
    }

    [Fact]
    public void Routines_resume_at_each_kind_of_wait()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var open = false;
        var r = new SceneObject("O").AddComponent<Routines>();
        host.Step();
        var routine = r.StartRoutine(r.Sequence(() => open));
        // The routine runs up to its first yield inside StartRoutine, so the mark carries the
        // current frame, 1.
        Assert.Equal(["begin@1"], r.Marks);

        host.Step();
        Assert.Equal("next@2", r.Marks[^1]);
        // The wait began at 0.2 and ends at 0.65. Four frames reach only 0.6; the fifth, frame 7
        // at 0.7, is the first past it.
        host.Step(4);
        Assert.Equal("next@2", r.Marks[^1]);
        host.Step();
        Assert.Equal("seconds@7", r.Marks[^1]);

        host.Step(3);
        Assert.Equal("seconds@7", r.Marks[^1]);
        open = true;
        host.Step();
        // Once the gate is open, the condition, the end-of-frame wait and the start of the inner
        // routine all fall in frame 11. Inner's own yield then carries the outer routine over to
        // frame 12.
        Assert.Equal(["until@11", "end@11", "inner@11"], r.Marks[^3..]);
        host.Step();
        Assert.Equal("done@12", r.Marks[^1]);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_but_next_frame_waits_go_on()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f });
        var r = new SceneObject("O").AddComponent<Routines>();
        r.StartRoutine(r.Sequence(() => true));
        r.StartRoutine(r.Forever());
        host.Step();
        Time.Scale = 0f;
        host.Step(30);

        Assert.DoesNotContain(r.Marks, m => m.StartsWith("seconds", StringComparison.Ordinal));
        Assert.True(r.Marks.Count(m => m == "tick") > 30);
        // One frame at normal speed and 30 frozen ones make 31 times 0.1, so real time ignores the
        // scale.
        Assert.Equal(3.1f, Time.RealTime, 3);
    }

    [Fact]
    public void Routines_end_with_stop_all_and_with_their_object_going_inactive()
    {
        using var host = HeadlessHost.StartEmpty();
        var r = new SceneObject("O").AddComponent<Routines>();
        var first = r.StartRoutine(r.Forever());
        r.StopAllRoutines();
        host.Step();
        Assert.True(first.IsDone);

        var second = r.StartRoutine(r.Forever());
        r.SceneObject.SetActive(false);
        // Counted after the object went inactive, so any later tick would show as a difference.
        var ticks = r.Marks.Count;
        host.Step(3);
        Assert.True(second.IsDone);
        Assert.Equal(ticks, r.Marks.Count);
    }
}

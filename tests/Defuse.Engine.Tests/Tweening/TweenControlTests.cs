
/*
 * Drives tweens through a headless host and checks where objects end up, how often completions
 * fire and what is logged. Starting a tween returns a handle; control goes either through that
 * handle, for one tween, or through the object, for every tween on it. Nothing moves until the
 * host steps, and the step counts are exact: a step is a sixtieth of a second, so 0.5 s takes 30
 * steps and 1 s takes 60. Opener serves as the behaviour whose method is called on completion.
 */
namespace Defuse.Engine.Tests.Tweening;

public sealed class TweenControlTests
{
    [Fact]
    public void A_completion_calls_its_behaviour_once_and_not_at_all_once_that_behaviour_is_destroyed()
    {
        using var host = HeadlessHost.StartEmpty();
        var mover = new SceneObject("Mover");
        var kept = new SceneObject("Kept").AddComponent<Opener>();
        var gone = new SceneObject("Gone").AddComponent<Opener>();
        Tween.MoveLocal(mover, Vector3.One, 0.5f).OnComplete(kept.Opened);
        Tween.MoveLocal(mover, Vector3.One, 0.5f).OnComplete(gone.Opened);
        host.Step();
        // Only the callback's owner is destroyed. The tween itself moves mover, which lives on, so
        // it is the call that has to be dropped, without an error in the log.
        SceneObject.Destroy(gone.SceneObject);

        // One step has run already, so these make 29, one short of the 30 that 0.5 s needs; the
        // next step completes the tween.
        host.Step(28);
        Assert.Equal(0, kept.Calls);
        host.Step();
        Assert.Equal(1, kept.Calls);
        host.Step(60);

        Assert.Equal(1, kept.Calls);
        Assert.Equal(0, gone.Calls);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_completion_call_can_chain_another_tween_on_the_same_object()
    {
        using var host = HeadlessHost.StartEmpty();
        var door = new SceneObject("Door").AddComponent<Opener>();
        door.Chain = true;
        Tween.MoveLocal(door.SceneObject, new Vector3(1, 0, 0), 0.5f).OnComplete(door.Opened);

        host.Step(30);
        Assert.Equal(1, door.Calls);
        Assert.True(Tween.IsTweening(door.SceneObject));
        // The chained tween was started during this same step and must not have moved the object
        // yet, so the position is exactly the first target.
        Assert.Equal(new Vector3(1, 0, 0), door.Transform.LocalPosition);

        host.Step(30);
        Assert.Equal(new Vector3(1, 2, 0), door.Transform.LocalPosition);
        Assert.Equal(2, door.Calls);
    }

    [Fact]
    public void Pausing_an_object_holds_all_its_tweens_and_no_others()
    {
        using var host = HeadlessHost.StartEmpty();
        var paused = new SceneObject("Paused");
        var other = new SceneObject("Other");
        var value = 0f;
        Tween.MoveLocal(paused, new Vector3(6, 0, 0), 1f);
        Tween.Value(paused, 0f, 1f, 1f, v => value = v);
        Tween.MoveLocal(other, new Vector3(6, 0, 0), 1f);

        host.Step(30);
        Tween.Pause(paused);
        var held = paused.Transform.LocalPosition;
        var heldValue = value;
        // By now other has had 70 steps and is finished, while the paused tweens still stand at 30
        // of their 60.
        host.Step(40);
        Assert.Equal(held, paused.Transform.LocalPosition);
        Assert.Equal(heldValue, value);
        Assert.True(Tween.IsTweening(paused));
        Assert.Equal(new Vector3(6, 0, 0), other.Transform.LocalPosition);

        Tween.Resume(paused);
        // 30 steps before the pause and 29 after make 59, so the tween is still alive; the 60th
        // ends it. Time spent paused does not count.
        host.Step(29);
        Assert.True(Tween.IsTweening(paused));
        host.Step();
        Assert.Equal(new Vector3(6, 0, 0), paused.Transform.LocalPosition);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_handle_pauses_and_resumes_its_own_tween()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Thing");
        var a = Tween.MoveLocal(o, new Vector3(1, 0, 0), 1f);
        var b = Tween.Scale(o, new Vector3(3, 3, 3), 1f);

        host.Step(30);
        a.Pause();
        host.Step(30);

        // After 60 steps the scale tween has ended, while the paused move stands at its 30th step,
        // halfway to 1.
        Assert.True(a.IsPaused);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 3);
        Assert.False(b.IsAlive);
        a.Resume();
        host.Step(30);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 1)]
    [InlineData(true, -1, 1)]
    public void Cancel_stops_where_it_is_or_jumps_to_the_end_and_completes(bool jumpToEnd, int loops, int expectedCompletions)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Thing");
        var completions = 0;
        // Completions are counted with loops of 1, 2 and -1 (endless); jumping to the end must
        // complete even the endless one exactly once.
        Tween.MoveLocal(o, new Vector3(8, 0, 0), 1f).SetLoops(loops, LoopKind.PingPong).OnComplete(() => completions++);
        // The 3 s delay keeps this fade from starting within the 15 steps (0.25 s) before the
        // cancel.
        Tween.Fade(o.AddComponent<CanvasGroup>().SceneObject, 0.2f, 5f).SetDelay(3f);

        host.Step(15);
        var at = o.Transform.LocalPosition;
        Tween.Cancel(o, jumpToEnd);
        Assert.False(Tween.IsTweening(o));
        host.Step(60);

        Assert.Equal(expectedCompletions, completions);
        // Two ping-pong loops go to 8 and back, so their end is 0. One loop ends at 8, and the
        // endless tween is also expected to land on 8. Without the jump the object stays where it
        // was.
        var expectedX = !jumpToEnd ? at.X : loops == 2 ? 0f : 8f;
        Assert.Equal(expectedX, o.Transform.LocalPosition.X);
        // The delayed fade had not begun; jumping to its end still lands it on its target.
        Assert.Equal(jumpToEnd ? 0.2f : 1f, o.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_are_dropped_quietly()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Doomed");
        var image = new SceneObject("Fading").AddComponent<Image>();
        var completions = 0;
        // Three kinds of target are covered: a transform, a faded image and a plain value callback
        // that touches no object but is still owned by one.
        Tween.MoveLocal(o, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.Fade(image.SceneObject, 0f, 1f).OnComplete(() => completions++);
        Tween.Value(o, 0f, 1f, 1f, _ => { }).OnComplete(() => completions++);

        host.Step(10);
        SceneObject.Destroy(o);
        SceneObject.Destroy(image);
        host.Step(120);

        Assert.Equal(0, completions);
        // An empty runner shows the tweens were removed, not merely silenced.
        Assert.Equal(0, host.Runtime.Tweens.Count);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reuses_its_slot()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Thing");
        var old = Tween.MoveLocal(o, Vector3.One, 0.1f);
        // 0.1 s is 6 steps, so the tween is over and its handle dead before the next one starts.
        host.Step(10);
        Assert.False(old.IsAlive);

        var fresh = Tween.MoveLocal(o, new Vector3(5, 0, 0), 1f);
        // Had any of these calls reached the fresh tween, it would be endless, paused or cancelled
        // and could not arrive at its target in the 60 steps below.
        old.SetLoops(-1).Pause();
        old.Cancel();
        host.Step(60);

        Assert.NotEqual(old, fresh);
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.LocalPosition);
        Assert.False(fresh.IsAlive);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("image")]
    [InlineData("mesh")]
    public void Fade_tweens_the_alpha_of_what_the_object_shows(string kind)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Panel");
        var group = kind == "group" ? o.AddComponent<CanvasGroup>() : null;
        var image = kind == "image" ? o.AddComponent<Image>() : null;
        var renderer = kind == "mesh" ? o.AddComponent<MeshRenderer>() : null;
        // These two assignments do nothing when the component on the left is null, so only the
        // kind under test is set up.
        image?.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        renderer?.Materials = [new Material("a", Color.Red), new Material("b", new Color(0, 0, 1, 0.5f))];
        float[] Alphas() => group is not null ? [group.Alpha]
            : image is not null ? [image.Color.A]
            : [renderer!.Materials[0].Color.A, renderer.Materials[1].Color.A];
        Tween.Fade(o, 0f, 1f);

        host.Step(30);
        // Both materials are expected at 0.5 although the second began there: one alpha going from
        // 1 to 0 is written to both. Fading each from its own start would put the second at 0.25.
        Assert.All(Alphas(), a => Assert.Equal(0.5f, a, 3));
        host.Step(30);

        Assert.All(Alphas(), a => Assert.Equal(0f, a));
        // Only alpha may change; red, green and blue must come through the fade as they were.
        if (image is not null)
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
        if (renderer is not null)
            Assert.Equal(Color.Blue.WithAlpha(0f), renderer.Materials[1].Color);
    }

    [Fact]
    public void A_fade_with_nothing_to_fade_warns_and_still_completes()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Bare");
        var completions = 0;
        Tween.Fade(o, 0f, 0.5f).OnComplete(() => completions++);

        host.Step(30);

        Assert.Equal(1, completions);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("'Bare'") && l.Contains("to fade"));
    }

    [Fact]
    public void Bad_setup_is_logged_and_falls_back_safely()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Thing");
        var gone = new SceneObject("Gone");
        SceneObject.Destroy(gone);
        host.Step();

        // A tween that cannot be made still returns a handle, a dead one, so chained setup calls
        // on it must neither throw nor log: the counts below leave no room for extra lines.
        var none = Tween.Move(null!, Vector3.One, 1f).SetEase(Ease.OutSine).SetDelay(1f);
        var dead = Tween.Scale(gone, Vector3.One, 1f);
        var noCallback = Tween.Value(o, 0f, 1f, 1f, null!);
        Assert.False(none.IsAlive || dead.IsAlive || noCallback.IsAlive);
        Assert.Equal(3, host.Log.Lines.Count(l => l.StartsWith("error:", StringComparison.Ordinal)));

        // Five bad values, five warnings: negative duration, zero speed, zero loops, an unknown
        // ease and a NaN delay. The tween is still made, and a single step carries it to its
        // target.
        var instant = Tween.MoveLocal(o, Vector3.One, -2f).SetSpeed(0f).SetLoops(0).SetEase((Ease)99).SetDelay(float.NaN);
        Assert.Equal(5, host.Log.Lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal)));
        host.Step();
        Assert.False(instant.IsAlive);
        Assert.Equal(Vector3.One, o.Transform.LocalPosition);
    }

    [Fact]
    public void A_scene_switch_drops_its_tweens_but_keeps_those_of_kept_objects()
    {
        var scenes = new BuildList([new SceneDefinition("A", static () => { }), new SceneDefinition("B", static () => { })]);
        using var host = HeadlessHost.Start(scenes, "A");
        var kept = new SceneObject("Music");
        SceneObject.KeepAcrossLoads(kept);
        var local = new SceneObject("Local");
        var ownerless = 0f;
        Tween.Value(kept, 0f, 1f, 1f, _ => { });
        Tween.MoveLocal(local, Vector3.One, 1f);
        // A tween with no owner counts as the scene's own and goes with it.
        Tween.Value(null, 0f, 1f, 1f, v => ownerless = v);

        host.Step(10);
        Scenes.Load("B");
        // The switch takes effect within this step, so the value is read only afterwards; any
        // later change would mean the ownerless tween still runs.
        host.Step();
        var frozen = ownerless;
        host.Step(10);

        Assert.Equal(1, host.Runtime.Tweens.Count);
        Assert.True(Tween.IsTweening(kept));
        Assert.Equal(frozen, ownerless);
    }

    [Fact]
    public void Steady_state_advancing_allocates_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        var sink = 0f;
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject($"Thing{i}");
            o.AddComponent<MeshRenderer>();
            Tween.MoveLocal(o, Vector3.One, 2f).SetLoops(-1, LoopKind.PingPong).SetEase(Ease.OutElastic);
            Tween.Rotate(o, new Vector3(0, 0, 3600), 2f).SetLoops(-1);
            Tween.Fade(o, 0f, 0.5f).SetLoops(-1, LoopKind.PingPong);
            Tween.Value(o, 0f, 1f, 0.3f, v => sink = v).SetLoops(-1);
        }
        // Lets work done only on first use happen before the measurement begins.
        host.Step(5);

        var runner = host.Runtime.Tweens;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The runner is advanced directly, so nothing else the host does in a frame is counted.
        // 300 advances are 5 s, which takes each tween over at least two loop ends, the 0.3 s ones
        // over sixteen.
        for (var i = 0; i < 300; i++)
            runner.Advance(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 40 objects with 4 endless tweens each: all 160 must still be there, or the zero above
        // would say little.
        Assert.Equal(160, runner.Count);
        Assert.InRange(sink, 0f, 1f);
    }

    private sealed class Opener : Behaviour
    {
        public int Calls { get; private set; }

        public bool Chain { get; set; }

        public void Opened()
        {
            Calls++;
            // Chains on the first call only; the second tween completes into this same method, and
            // without the count it would go on starting new ones.
            if (Chain && Calls == 1)
                Tween.MoveLocal(SceneObject, new Vector3(1, 2, 0), 0.5f).OnComplete(Opened);
        }
    }
}

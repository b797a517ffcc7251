
/*
 * Checks how tweens repeat: ping-pong and restart, counted and endless, and several legs within
 * one frame. The duration given to a tween is that of one leg, so three loops of 1 s take 180
 * frames of 1/60 s, and completion comes once, after the last leg. Each test steps the host to a
 * point within or at the end of a leg and compares position and completion count there.
 */
namespace Defuse.Engine.Tests.Tweening;

public sealed class TweenLoopTests
{
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutQuad)]
    public void Ping_pong_reaches_the_target_then_returns_exactly_to_the_start(Ease ease)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Lift");
        var start = new Vector3(0.3f, 1.1f, -2.7f);
        var top = new Vector3(0.3f, 9.4f, -2.7f);
        o.Transform.LocalPosition = start;
        var completions = 0;
        Tween.MoveLocal(o, top, 1f).SetEase(ease).SetLoops(2, LoopKind.PingPong).OnComplete(() => completions++);

        host.Step(30);
        var goingUp = o.Transform.LocalPosition.Y;
        host.Step(30);
        Assert.Equal(9.4f, o.Transform.LocalPosition.Y, 4);
        // Frame 90 is halfway through the return leg, so it mirrors frame 30 even for curves that
        // are not symmetric.
        host.Step(30);
        // The way back retraces the way there.
        Assert.Equal(goingUp, o.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, completions);
        host.Step(30);

        Assert.Equal(start, o.Transform.LocalPosition);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void Restart_loops_jump_back_and_finish_on_the_target_after_all_legs()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Blip");
        var completions = 0;
        Tween.MoveLocal(o, new Vector3(4, 0, 0), 1f).SetLoops(3).OnComplete(() => completions++);

        // 1.5 s in, the second leg is half done: 4 * 0.5 = 2.
        host.Step(90);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 3);
        // Frame 179 is the last one before the third leg ends.
        host.Step(89);
        Assert.Equal(0, completions);
        host.Step();

        Assert.Equal(new Vector3(4, 0, 0), o.Transform.LocalPosition);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopKind.Restart)]
    [InlineData(LoopKind.PingPong)]
    public void Endless_loops_keep_going_and_never_complete(LoopKind kind)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Beacon");
        var completions = 0;
        Tween.Scale(o, new Vector3(2, 2, 2), 0.5f).SetLoops(-1, kind).OnComplete(() => completions++);

        // 100 s, or 200 legs of 0.5 s.
        host.Step(6000);
        Assert.True(Tween.IsTweening(o));
        Assert.Equal(0, completions);

        // Still moving, and still within the range it loops over.
        var before = o.Transform.LocalScale.X;
        // Seven frames are under a quarter of a 30-frame leg, so the scale cannot have come round
        // to the same value.
        host.Step(7);
        var after = o.Transform.LocalScale.X;
        Assert.NotEqual(before, after);
        Assert.InRange(after, 1f, 2f);
    }

    [Fact]
    public void A_long_frame_can_cover_several_legs_at_once()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.25f });
        var o = new SceneObject("Blip");
        var value = -1f;
        var completions = 0;
        Tween.Value(o, 0f, 1f, 0.1f, v => value = v).SetLoops(5, LoopKind.PingPong).OnComplete(() => completions++);

        // 0.25 s over legs of 0.1 s is two full legs and half of the third, which runs upwards:
        // 0.5. The next frame reaches 0.5 s, the end of the fifth leg, also upwards, so the value
        // is 1.
        host.Step();
        Assert.Equal(0.5f, value, 3);
        host.Step();
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
    }
}

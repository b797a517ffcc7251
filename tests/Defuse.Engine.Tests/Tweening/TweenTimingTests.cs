
/*
 * Pins down on which frame tweens begin, move and end. The host is stepped in frames of 1/60 s,
 * and most checks come in pairs: still alive one frame before the computed end, finished on it.
 * Covered are plain durations, durations derived from a speed, delays, a stopped game clock and
 * rotations of many full turns. AssertRotation compares orientations for the last of these, and
 * StartsMoveInUpdate begins a tween from within a frame.
 */
namespace Defuse.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Fractions that floats cannot hold exactly: interpolating all the way could miss Target by a
    /// rounding error, so the exact comparison demands that the end value itself is written.
    /// </summary>
    private static readonly Vector3 Start = new(0.1f, -3.7f, 2.2f);
    private static readonly Vector3 Target = new(10.3f, 0.7f, -5.9f);

    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_one_second_move_lands_exactly_on_its_target_on_frame_sixty(Ease ease)
    {
        using var host = HeadlessHost.StartEmpty();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = Start;
        var handle = Tween.Move(crate, Target, 1f).SetEase(ease);

        host.Step(59);
        Assert.True(handle.IsAlive);
        Assert.True(Tween.IsTweening(crate));
        // Holds for each easing, so no curve may rest on the target a frame early.
        Assert.NotEqual(Target, crate.Transform.Position);

        host.Step();
        Assert.Equal(Target, crate.Transform.Position);
        Assert.False(handle.IsAlive);
        Assert.False(Tween.IsTweening(crate));

        host.Step(10);
        Assert.Equal(Target, crate.Transform.Position);
    }

    [Fact]
    public void A_linear_move_is_halfway_at_half_time()
    {
        using var host = HeadlessHost.StartEmpty();
        var crate = new SceneObject("Crate");
        Tween.MoveLocal(crate, new Vector3(0, 0, -6), 1f);

        host.Step(30);

        Assert.Equal(-3f, crate.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_tween_started_during_a_frame_begins_on_the_next_frame()
    {
        using var host = HeadlessHost.StartEmpty();
        var mover = new SceneObject("Mover").AddComponent<StartsMoveInUpdate>();

        host.Step();
        Assert.True(Tween.IsTweening(mover.SceneObject));
        Assert.Equal(Vector3.Zero, mover.Transform.LocalPosition);

        // The first frame only started the tween; this one brings its first 1/60 s of progress.
        host.Step();
        Assert.Equal(1f / 60f, mover.Transform.LocalPosition.X, 4);

        // Started at frame 1's game time, a 1 s tween ends on frame 61.
        host.Step(58);
        Assert.True(Tween.IsTweening(mover.SceneObject));
        host.Step();
        Assert.Equal(Vector3.UnitX, mover.Transform.LocalPosition);
    }

    /// <summary>
    /// Duration is distance over speed: 6 / 3 and 90 / 45 give 2 s or 120 frames, 4 / 8 gives 0.5 s
    /// or 30 frames. The value case runs downwards, so its distance counts without the sign: 10 /
    /// 20 = 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("move", 6f, 3f)]
    [InlineData("rotate", 90f, 45f)]
    [InlineData("scale", 4f, 8f)]
    [InlineData("value", -10f, 20f)]
    public void Speed_sets_the_duration_from_the_distance(string kind, float distance, float speed)
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Thing");
        var value = 0f;
        // The 99 s passed here must be replaced by the speed; if it were kept, the handle would
        // still be alive at the last check. Scale starts at 1, hence 1 + distance to make the
        // change equal distance.
        var handle = kind switch
        {
            "move" => Tween.Move(o, new Vector3(0, distance, 0), 99f),
            "rotate" => Tween.RotateLocal(o, new Vector3(0, distance, 0), 99f),
            "scale" => Tween.Scale(o, new Vector3(1 + distance, 1, 1), 99f),
            _ => Tween.Value(o, 0f, distance, 99f, v => value = v),
        };
        handle.SetSpeed(speed);
        var frames = (int)MathF.Round(MathF.Abs(distance) / speed * 60f);

        host.Step(frames - 1);
        Assert.True(handle.IsAlive);
        Assert.Equal(MathF.Abs(distance) / speed, handle.Duration, 4);
        host.Step();
        Assert.False(handle.IsAlive);
        if (kind == "value")
            Assert.Equal(distance, value);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_it_starts_from_where_the_object_is_then()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Door");
        Tween.MoveLocal(o, new Vector3(0, 0, 2), 1f).SetDelay(0.5f);

        host.Step(29);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // Moved by hand on frame 29, while the 30-frame delay still holds. The tween must take its
        // start from here, not from the position at the time of the call.
        o.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Frame 60 is 30 frames into the move from 1 to 2, so z is 1.5; had it started from 0, z
        // would be 1. The end falls on frame 90, delay included.
        host.Step(31);
        Assert.Equal(1.5f, o.Transform.LocalPosition.Z, 2);
        host.Step(29);
        Assert.True(Tween.IsTweening(o));
        host.Step();
        Assert.Equal(new Vector3(0, 0, 2), o.Transform.LocalPosition);
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void Nothing_moves_while_the_time_scale_is_zero()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Door");
        var value = 0f;
        Tween.MoveLocal(o, Vector3.One, 1f);
        Tween.Fade(o.AddComponent<CanvasGroup>().SceneObject, 0f, 1f);
        Tween.Value(o, 0f, 1f, 1f, v => value = v).SetDelay(0.1f);

        host.Step(30);
        var position = o.Transform.LocalPosition;
        Time.Scale = 0f;
        host.Step(600);
        Assert.Equal(position, o.Transform.LocalPosition);
        Assert.True(Tween.IsTweening(o));

        Time.Scale = 1f;
        // Game time goes from 30 to 63 frames. The move and fade end at 60, but the value, delayed
        // by 6 frames, needs 66 and so is still short of 1.
        host.Step(33);
        Assert.Equal(Vector3.One, o.Transform.LocalPosition);
        Assert.Equal(0f, o.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(value < 1f);
        host.Step(6);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(-150000f, 300f, false)]
    [InlineData(100080f, 120f, true)]
    public void Huge_rotation_targets_spin_that_many_degrees(float targetZ, float seconds, bool world)
    {
        using var host = HeadlessHost.StartEmpty();
        var parent = new SceneObject("Pivot");
        // Turns the parent so that world and local rotation differ: the wheel starts at 30 degrees
        // in world space and at 0 locally.
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var wheel = new SceneObject("Wheel", parent.Transform);
        var target = new Vector3(0, 0, targetZ);
        if (world)
            Tween.Rotate(wheel, target, seconds);
        else
            Tween.RotateLocal(wheel, target, seconds);
        var startZ = world ? 30f : 0f;
        Quaternion Rotation() => world ? wheel.Transform.Rotation : wheel.Transform.LocalRotation;
        double At(double fraction) => startZ + (targetZ - startZ) * fraction;

        // Frames in half the duration, at 60 a second: 300 s gives 9000.
        var half = (int)MathF.Round(seconds * 30f);
        host.Step(half);
        AssertRotation(At(0.5), Rotation());

        // One frame later it has turned by a frame's share of the whole spin, not by a short way round.
        host.Step();
        // The local case turns -150000 / 18000, about -8.3 degrees, in one frame.
        AssertRotation(At(0.5 + 1.0 / 60.0 / seconds), Rotation());

        // With the extra frame above, this brings the total to exactly twice half.
        host.Step(half - 1);
        Assert.False(Tween.IsTweening(wheel));
        AssertRotation(targetZ, Rotation());
    }

    private static void AssertRotation(double expectedZ, Quaternion actual)
    {
        // Whole turns are removed while still in double, because a float this large has too little
        // precision left for fractions of a degree. For example, -150000 becomes 120, the same
        // orientation.
        var expected = MathUtil.FromEuler(0, 0, (float)Math.IEEERemainder(expectedZ, 360.0));
        Assert.True(MathUtil.Angle(expected, actual) < 0.05f, $"expected {expectedZ} about z, got {MathUtil.ToEuler(actual)}");
    }

    private sealed class StartsMoveInUpdate : Behaviour
    {
        private bool _started;

        protected internal override void Update()
        {
            // Update runs again on later frames; without this guard each would start a further
            // move.
            if (_started)
                return;
            _started = true;
            Tween.MoveLocal(SceneObject, Vector3.UnitX, 1f);
        }
    }
}

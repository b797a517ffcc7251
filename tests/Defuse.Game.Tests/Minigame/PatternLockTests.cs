/*
 * Tests the pattern lock from input to outcome: joining nine points, the verdict, reset, time-out,
 * and the choice of target pattern. Most tests build a PuzzleRig for a level, trace points with
 * Join, then step time past a delay and check the lights, the countdown and the popups. Those that
 * take an InputWay run once each for mouse, keys and gamepad, so the three ways must lead to the
 * same result. Opening the rig starts the lock, so tests that change its setup first pass open:
 * false and call Open later.
 */
using Defuse.Game.Level;
using Defuse.Game.Minigame;

namespace Defuse.Game.Tests.Minigame;

public sealed class PatternLockTests
{
    /// <summary>
    /// A new input way has to be added here as well as to Join, or these theories will not cover
    /// it.
    /// </summary>
    public static TheoryData<InputWay> Ways => [InputWay.Mouse, InputWay.Keys, InputWay.Gamepad];

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_right_pattern_lights_green_holds_the_countdown_and_wins_a_moment_later(InputWay way)
    {
        using var r = new PuzzleRig(level: 3);
        Assert.Same(r.Path, NewLinePath.Static);
        // Level 3 shows the third picture and takes its target from the same place in the list,
        // index 2.
        Assert.Equal([false, false, true, false, false, false, false], r.Path.patterns.Select(p => p.ActiveSelf));
        Assert.Equal(PuzzleRig.Patterns[2], r.Path.Target);
        Assert.False(r.Countdown.Held);
        Assert.True(r.Tick.IsPlaying);
        Assert.True(r.PuzzleCanvas.Enabled);

        r.Join(way, PuzzleRig.Patterns[2]);
        Assert.Equal(PuzzleRig.Patterns[2], r.Path.indexes);
        Assert.Equal(9, r.Gm.lineCounter);
        Assert.True(r.Green);
        Assert.False(r.Red);
        Assert.True(r.Countdown.Held);
        Assert.False(r.Tick.IsPlaying);
        Assert.False(r.PuzzleCanvas.Enabled);

        // The verdict is immediate but the win is delayed, so the popup is looked for only after
        // 1.6 seconds.
        r.Host.StepSeconds(1.6f);
        Assert.False(r.F.Setup.MiniGame!.ActiveSelf);
        Assert.Equal([GamePlayScript.CompletePopup], r.F.ShownPopups());
        Assert.False(r.Gm.gameover);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_wrong_pattern_lights_red_goes_dark_at_one_second_and_fails_at_three(InputWay way)
    {
        using var r = new PuzzleRig(level: 3);
        // Level 3 expects Patterns[2]; Patterns[0] also visits all nine points, so only the order
        // is wrong.
        r.Join(way, PuzzleRig.Patterns[0]);
        Assert.True(r.Red);
        Assert.False(r.Green);
        Assert.True(r.Countdown.Held);

        // Just past the first second: the explosion has happened, but the loss popup is still to
        // come.
        r.Host.StepSeconds(1.05f);
        Assert.True(r.F.Screen.dummyFadeImage!.ActiveSelf);
        Assert.True(r.Boom.IsPlaying);
        Assert.True(r.Path.Locked);
        Assert.Empty(r.F.ShownPopups());

        // Brings the total to about 3.05 seconds, past the point where the loss is shown.
        r.Host.StepSeconds(2f);
        Assert.False(r.F.Setup.MiniGame!.ActiveSelf);
        Assert.Equal([GamePlayScript.FailedPopup], r.F.ShownPopups());
        // A reset after the bomb went off changes nothing: the outcome stands.
        r.Path.ResetPattern();
        // A reset that took effect would have put the counter back to 0.
        Assert.Equal(9, r.Gm.lineCounter);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void After_a_reset_a_new_try_starts_from_nothing_and_can_win(InputWay way)
    {
        using var r = new PuzzleRig(level: 1);
        // Four points are too few for a verdict, so the lock is still open to a reset.
        r.Join(way, [5, 6, 3, 2]);
        Assert.Equal([5, 6, 3, 2], r.Path.indexes);
        r.Host.Input.Tap(Key.Backspace);
        r.Host.Step(2);
        Assert.Empty(r.Path.indexes);
        Assert.Empty(r.Path.points);
        Assert.Equal(0, r.Gm.lineCounter);
        Assert.False(r.Gm.isLineStart);
        // Each point is recorded once per try, so the four used ones must open again or the full
        // pattern below could not be completed.
        Assert.All(r.Points, p => Assert.True(p.IsOpen));

        r.Join(way, PuzzleRig.Patterns[0]);
        Assert.True(r.Green);
        r.Host.StepSeconds(1.6f);
        Assert.Equal([GamePlayScript.CompletePopup], r.F.ShownPopups());
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_time_out_locks_the_lock_at_once_and_the_right_pattern_then_does_not_win(InputWay way)
    {
        using var r = new PuzzleRig(level: 2);
        // These two points begin level 2's pattern, and the seven joined later would finish it
        // exactly, so only the lock can prevent a win.
        r.Join(way, [1, 4]);
        r.Gm.timeCounter = 0.5f;
        r.Host.Step();
        Assert.True(r.Countdown.timeover);
        Assert.True(r.Path.Locked);
        Assert.True(r.Boom.IsPlaying);
        Assert.True(r.F.Screen.dummyFadeImage!.ActiveSelf);

        // During the four seconds before the loss, finishing the pattern counts for nothing.
        r.Join(way, [7, 8, 5, 2, 3, 6, 9]);
        // The late points were not even recorded, which is stronger than a missing green light.
        Assert.Equal([1, 4], r.Path.indexes);
        Assert.False(r.Green);
        // Time keeps running while the points are joined, so 4.1 more seconds surely passes the
        // four-second delay.
        r.Host.StepSeconds(4.1f);
        Assert.Equal([GamePlayScript.FailedPopup], r.F.ShownPopups());
        Assert.False(r.Gm.win);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_ninth_point_holds_the_countdown_whatever_the_outcome(InputWay way)
    {
        using var r = new PuzzleRig(level: 1);
        // Starting from 30, this leaves about 10.5 seconds, enough for the slowest input way to
        // finish before a time-out.
        r.Host.StepSeconds(19.5f);
        var left = r.Gm.timeCounter;
        Assert.InRange(left, 10f, 11f);
        // Patterns[1] is wrong for level 1, so this covers the hold on a loss; the winning case is
        // checked in the first test.
        r.Join(way, PuzzleRig.Patterns[1]);
        var held = r.Gm.timeCounter;
        var label = r.Timer.Value;
        r.Host.StepSeconds(2.5f);
        // Exact equality is intended: a single further tick would change the float.
        Assert.Equal(held, r.Gm.timeCounter);
        Assert.Equal(label, r.Timer.Value);
        Assert.False(r.Countdown.timeover);
    }

    [Fact]
    public void A_fast_drag_records_every_point_it_passes_in_order_and_a_point_once()
    {
        using var r = new PuzzleRig(level: 1);
        // 1 to 3 in one frame passes 2; back over 2 and 1 adds nothing; then down the left to 7 passes 4.
        r.Join(InputWay.Mouse, [1, 3, 1, 7], release: false);
        Assert.Equal([1, 2, 3, 4, 7], r.Path.indexes);
        // The pointer crosses 1, 2, 3, 2, 1, 4, 7, which is seven visits but five different
        // points.
        Assert.Equal(5, r.Gm.lineCounter);
        Assert.Equal(5, r.Path.points.Count);
    }

    [Fact]
    public void A_release_puts_the_claw_back_on_the_last_point_under_a_moved_parent_or_home_before_any()
    {
        using var r = new PuzzleRig(level: 1);
        var home = r.ClawObject.Transform.Position;
        // The claw is driven directly and no frame runs before the release, so no point is
        // recorded and home is the only place to return to.
        r.Claw.Grab();
        r.Claw.MoveTo(r.Points[4].Transform.Position);
        r.Claw.Release();
        Assert.Equal(home, r.ClawObject.Transform.Position);
        Assert.Empty(r.Path.indexes);

        r.Join(InputWay.Mouse, [1, 2]);
        // A small tolerance, because the position passes through the board's offset and its scale
        // of 1.5.
        Assert.True(Vector3.Distance(r.Points[1].Transform.Position, r.ClawObject.Transform.Position) < 1e-3f);
        Assert.Same(r.Points[1].Transform, r.Line.startingPoint);
        // A press on another point once the line has started does not move the claw.
        r.Host.Input.Click(r.ScreenOf(9));
        r.Host.Step(2);
        Assert.True(Vector3.Distance(r.Points[1].Transform.Position, r.ClawObject.Transform.Position) < 1e-3f);
        Assert.Equal([1, 2], r.Path.indexes);
    }

    [Fact]
    public void Only_the_claw_counts_and_only_after_the_line_has_started()
    {
        using var r = new PuzzleRig(level: 1);
        var stranger = new SceneObject("Stranger", r.Points[0].Transform.Parent);
        stranger.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        stranger.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        stranger.Transform.Position = r.Points[0].Transform.Position;
        // The claw is set on point 9 without a grab, so the line has not started; the stranger
        // covers point 1 at the same time. One run therefore checks both conditions.
        LineRendererCollision.PlaceAt(r.ClawObject.Transform, r.Points[8].Transform.Position);
        r.Host.Step(3);
        Assert.Empty(r.Path.indexes);
        Assert.All(r.Points, p => Assert.True(p.IsOpen));
        Assert.False(r.Click.IsPlaying);
    }

    /// <summary>
    /// Valid numbers run from 1 to 7, so 0 lies below the range and 12 above it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_pattern_number_out_of_range_picks_a_real_pattern_with_one_warning(int number)
    {
        using var r = new PuzzleRig(level: 1);
        r.Gm.patternIndex = number;
        // The rig has already logged while starting, so only lines after this count are searched.
        var before = r.Host.Log.Lines.Count;
        r.Path.RandomPattern();
        Assert.InRange(r.Gm.patternIndex, 1, 7);
        Assert.Equal(PuzzleRig.Patterns[r.Gm.patternIndex - 1], r.Path.Target);
        Assert.Single(r.Path.patterns, p => p.ActiveSelf);
        Assert.Single(r.Host.Log.Lines.Skip(before), l => l.Contains("pattern", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_whose_pattern_was_never_given_warns_once_and_no_tracing_defuses_it()
    {
        using var r = new PuzzleRig(level: 7, open: false);
        // Keeps the first three point lists while all seven pictures remain, so level 7 has a
        // picture but no points.
        r.Path.patternPoints.RemoveRange(3, 4);
        var before = r.Host.Log.Lines.Count;
        r.Open();
        Assert.Single(r.Host.Log.Lines.Skip(before), l => l.Contains("pattern 7 has no points", StringComparison.Ordinal));
        Assert.Empty(r.Path.Target);

        r.Join(InputWay.Keys, PuzzleRig.Patterns[6]);
        // Nine traced points never equal an empty target, so the verdict has to be red.
        Assert.True(r.Red);
        Assert.False(r.Green);
    }

    [Fact]
    public void Comparing_lists_remembers_nothing_from_an_earlier_mismatch()
    {
        // The order of the cases matters: each full match follows a mismatch, and a shorter or
        // empty trace must not pass as a prefix.
        int[] pattern = [1, 2, 3];
        (int[] Traced, bool Match)[] inTurn = [([1, 2, 4], false), ([1, 2, 3], true), ([1, 2], false), ([], false), ([1, 2, 3], true)];
        Assert.All(inTurn, c => Assert.Equal(c.Match, NewLinePath.DoListsMatch(c.Traced, pattern)));
    }

    [Fact]
    public void With_a_random_chooser_one_picture_shows_and_it_is_the_target()
    {
        using var r = new PuzzleRig(level: 1, open: false);
        // Added while the mini-game root is still inactive, so it starts together with the lock
        // when Open runs.
        r.PathObject.AddComponent(new RandomPattern { Path = r.PathObject });
        r.Open();
        r.Host.Step();
        // Assert.Single returns the matching index, which counts from 0, while patternIndex and
        // the log line count from 1.
        var shown = Assert.Single(Enumerable.Range(0, 7), k => r.Path.patterns[k].ActiveSelf);
        Assert.Equal(shown + 1, r.Gm.patternIndex);
        Assert.Equal(PuzzleRig.Patterns[shown], r.Path.Target);
        Assert.True(r.Host.Log.Contains($"Pattern Number{shown + 1}"));
    }
}

/*
 * Tests TimeHandler: how it formats the time left, when it starts to run and how its time-out
 * turns into a loss. The tests build a PuzzleRig, write the remaining seconds straight into
 * GameManager.timeCounter and step the host, so they reach the end without waiting thirty seconds.
 */
using Defuse.Game.Level;

namespace Defuse.Game.Tests.Minigame;

public sealed class CountdownTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 29.5 shows 29, and 75.2 splits into 1 minute and 15
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(30f, "00:30")]
    [InlineData(29.5f, "00:29")]
    [InlineData(10.99f, "00:10")]
    [InlineData(0.99f, "00:00")]
    [InlineData(75.2f, "01:15")]
    public void The_label_shows_whole_minutes_and_whole_seconds(float left, string shown) =>
        Assert.Equal(shown, TimeHandler.Format(left));

    [Fact]
    public void The_countdown_is_held_until_the_lock_starts_and_then_runs_from_thirty()
    {
        using var r = new PuzzleRig(level: 1, open: false);
        r.Host.StepSeconds(2f);
        Assert.Same(r.Countdown, TimeHandler.Static);
        Assert.True(r.Countdown.Held);
        Assert.Equal(30f, r.Gm.timeCounter);
        r.Open();
        // Open has already run one frame, so a little over 0.6 seconds is gone and about 29.4 is
        // cut to 29.
        r.Host.StepSeconds(0.6f);
        Assert.Equal("00:29", r.Timer.Value);
    }

    [Fact]
    public void With_one_second_and_a_bit_left_the_label_ends_on_zero_and_the_time_out_fires_once()
    {
        using var r = new PuzzleRig(level: 1);
        // The first frame takes the counter below one, which already reads 00:00; the time-out
        // comes on the frame after.
        r.Gm.timeCounter = 1.01f;
        r.Host.Step();
        Assert.Equal("00:00", r.Timer.Value);
        Assert.False(r.Countdown.timeover);
        r.Host.Step();
        Assert.True(r.Countdown.timeover);
        Assert.True(r.Countdown.Held);
        Assert.False(r.Tick.IsPlaying);
        Assert.Equal("00:00", r.Timer.Value);
        Assert.True(r.Boom.IsPlaying);

        // Silenced by hand, so a second time-out would show as the sound playing again.
        r.Boom.Stop();
        r.Host.StepSeconds(3.9f);
        // The counter still reads below one, but the time-out does not fire again.
        Assert.False(r.Boom.IsPlaying);
        Assert.Empty(r.F.ShownPopups());
        r.Host.StepSeconds(0.2f);
        Assert.Equal([GamePlayScript.FailedPopup], r.F.ShownPopups());
        Assert.False(r.F.Setup.MiniGame!.ActiveSelf);
    }

    [Fact]
    public void A_loss_during_the_delay_comes_first_and_the_late_time_out_loss_does_nothing()
    {
        using var r = new PuzzleRig(level: 1);
        r.Gm.timeCounter = 0.5f;
        r.Host.Step();
        Assert.True(r.Countdown.timeover);
        r.F.Screen.LevelFail();
        Assert.True(r.Gm.gameover);
        // Let game time run again, so the delayed loss does come due.
        Time.Scale = 1f;
        r.Host.StepSeconds(4.5f);
        // A time-out loss closes the mini-game, so a root that is still active shows the late one
        // was ignored.
        Assert.True(r.F.Setup.MiniGame!.ActiveSelf);
        Assert.Equal(1, r.Host.Device.Vibrations);
    }
}

namespace Defuse.Desktop.Tests;

/// <summary>The percentiles and the 1 % low of <c>--stats</c> and the window benchmarks, over known frame times.</summary>
public sealed class FrameTimesTests
{
    /// <summary>
    /// Frame times as "count x ms" groups; then the 50th and 99th percentiles by nearest rank and the 1 % low
    /// (the frame rate over the slowest 1 % of the frames, at least one).
    /// </summary>
    [Theory]
    [InlineData("1x10", 10.0, 10.0, 100.0)]                  // a single frame is every percentile and its own low
    [InlineData("1x10 1x20", 10.0, 20.0, 50.0)]              // even count: the lower middle, nearest rank
    [InlineData("99x10 1x40", 10.0, 10.0, 25.0)]             // one stutter in a hundred: not the p99, but the whole 1 % low
    [InlineData("98x10 2x40", 10.0, 40.0, 25.0)]             // two in a hundred reach the p99
    [InlineData("190x5 8x10 2x50", 5.0, 10.0, 20.0)]         // two hundred frames: the slowest two make the low, not the p99
    [InlineData("195x5 4x10 1x50", 5.0, 10.0, 1000.0 / 30.0)] // the slowest 1 % is 50 and 10 ms: 30 ms a frame on average
    [InlineData("150x4 49x6 1x100", 4.0, 6.0, 1000.0 / 53.0)]  // 200 frames, two in the low: 100 and 6 ms
    public void Percentiles_and_the_one_percent_low(string frames, double p50, double p99, double low)
    {
        var sorted = frames.Split(' ')
            .SelectMany(g => Enumerable.Repeat(double.Parse(g[(g.IndexOf('x') + 1)..], System.Globalization.CultureInfo.InvariantCulture), int.Parse(g[..g.IndexOf('x')], System.Globalization.CultureInfo.InvariantCulture)))
            .Order().ToArray();
        Assert.Equal(p50, FrameTimes.Percentile(sorted, 50), 6);
        Assert.Equal(p99, FrameTimes.Percentile(sorted, 99), 6);
        Assert.Equal(low, FrameTimes.OnePercentLow(sorted), 6);
    }

    [Fact]
    public void No_frames_give_no_figures_and_the_ring_keeps_the_latest()
    {
        Assert.True(double.IsNaN(FrameTimes.Percentile([], 50)));
        Assert.True(double.IsNaN(FrameTimes.OnePercentLow([])));

        var ring = new FrameTimes(4);
        for (var ms = 1; ms <= 6; ms++)
            ring.Add(ms);
        var into = new double[8];
        Assert.Equal(4, ring.CopyLatest(10, into));
        Assert.Equal([3.0, 4.0, 5.0, 6.0], into[..4]);
        Assert.Equal(2, ring.CopyLatest(2, into));
        Assert.Equal([5.0, 6.0], into[..2]);
        Assert.Equal(6, ring.Added);
    }
}

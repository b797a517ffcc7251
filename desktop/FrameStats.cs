using System.Globalization;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop;

/// <summary>
/// The frame-timing readout of <c>--stats</c>: once a second a log line with the frame rate, where a frame's time
/// went (simulation, sending the 3D scene, the interface, waiting for the rasteriser, the buffer swap with the frame
/// cap's wait) and the draw calls; at the end of the run the medians of those seconds. Real time comes from the
/// window library's clock, as everywhere in the host. Each frame's time (from the end of one frame to the end of the
/// next) goes into a preallocated ring, so the seconds' lines and the summary also give the 50th and 99th
/// percentiles and the 1 % low. With <c>--stats</c> each frame waits for the rasteriser (glFinish) before the swap,
/// so the readout measures a frame that does not overlap the next one's simulation with the drawing of its own.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>The parts of a frame, in the order they happen.</summary>
    public enum Part
    {
        Simulation,
        Scene,
        Interface,
        Rasteriser,
        Present,
    }

    private static readonly string[] Names = ["simulation", "scene", "interface", "rasteriser", "swap+cap"];

    private readonly Logger _log;
    private readonly double[] _sums = new double[Names.Length];
    private readonly List<double[]> _seconds = [];
    private readonly List<double> _rates = [];
    private double _partStart;
    private double _secondStart = -1;
    private int _frames;
    private long _drawCalls;
    private long _interfaceItems;
    private readonly FrameTimes _times = new(FrameTimes.DefaultCapacity);
    private readonly double[] _scratch = new double[FrameTimes.DefaultCapacity];
    private double _lastFrameEnd = -1;
    private int _framesInSecond;

    public FrameStats(Logger log) => _log = log;

    /// <summary>Starts timing a part of the frame; the previous part, if any, ends here.</summary>
    public void Begin() => _partStart = GetTime();

    /// <summary>Ends <paramref name="part"/> and starts the next one.</summary>
    public void End(Part part)
    {
        var now = GetTime();
        _sums[(int)part] += now - _partStart;
        _partStart = now;
    }

    /// <summary>Counts a finished frame; once a second has gone by, logs it.</summary>
    public void FrameDone(int drawCalls, int interfaceItems)
    {
        var now = GetTime();
        if (_secondStart < 0)
        {
            // The first frame carries the start-up; the readout starts after it.
            _secondStart = now;
            _lastFrameEnd = now;
            Array.Clear(_sums);
            return;
        }
        _times.Add((now - _lastFrameEnd) * 1000.0);
        _lastFrameEnd = now;
        _framesInSecond++;
        _frames++;
        _drawCalls += drawCalls;
        _interfaceItems += interfaceItems;
        var span = now - _secondStart;
        if (span < 1.0)
            return;
        var row = new double[Names.Length];
        for (var i = 0; i < row.Length; i++)
            row[i] = _sums[i] / _frames * 1000.0;
        var rate = _frames / span;
        _seconds.Add(row);
        _rates.Add(rate);
        var n = _times.CopyLatest(_framesInSecond, _scratch);
        var latest = _scratch.AsSpan(0, n);
        latest.Sort();
        var c = CultureInfo.InvariantCulture;
        _log.Info(Line("stats", rate, span * 1000.0 / _frames, row, (double)_drawCalls / _frames, (double)_interfaceItems / _frames) +
            string.Create(c, $"; p50 {FrameTimes.Percentile(latest, 50):0.00} ms, p99 {FrameTimes.Percentile(latest, 99):0.00} ms"));
        _framesInSecond = 0;
        Array.Clear(_sums);
        _frames = 0;
        _drawCalls = 0;
        _interfaceItems = 0;
        _secondStart = now;
    }

    /// <summary>Logs the medians of the seconds measured.</summary>
    public void Summarise()
    {
        if (_rates.Count == 0)
        {
            _log.Info("stats: the run was shorter than a second after its first frame; nothing to report");
            return;
        }
        var row = new double[Names.Length];
        for (var i = 0; i < row.Length; i++)
            row[i] = Median(_seconds.Select(s => s[i]));
        var rate = Median(_rates);
        _log.Info(Line($"stats over {_rates.Count} s, medians", rate, 1000.0 / rate, row, double.NaN, double.NaN));
        var all = _scratch.AsSpan(0, _times.CopyLatest(_times.Count, _scratch));
        all.Sort();
        var kept = _times.Count < _times.Added ? string.Create(CultureInfo.InvariantCulture, $" (the last {_times.Count} of {_times.Added})") : "";
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"stats over {all.Length} frames{kept}: p50 {FrameTimes.Percentile(all, 50):0.00} ms, p99 {FrameTimes.Percentile(all, 99):0.00} ms, " +
            $"1 % low {FrameTimes.OnePercentLow(all):0.0} fps; each frame waits for the rasteriser (glFinish) before the swap"));
    }

    private static string Line(string head, double rate, double frameMs, double[] parts, double drawCalls, double items)
    {
        var c = CultureInfo.InvariantCulture;
        var split = string.Join(", ", parts.Select((p, i) => string.Create(c, $"{Names[i]} {p:0.00}")));
        var calls = double.IsNaN(drawCalls) ? "" : string.Create(c, $"; draw calls {drawCalls:0}, interface items {items:0}");
        return string.Create(c, $"{head}: {rate:0.0} fps, frame {frameMs:0.00} ms ({split}){calls}");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }
}

/// <summary>
/// A ring of the latest frame times in milliseconds, allocated once, and the arithmetic over a sorted run of them:
/// a percentile by nearest rank, and the 1 % low, the frame rate over the slowest 1 % of the frames.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>About nine minutes at 120 fps.</summary>
    public const int DefaultCapacity = 1 << 16;

    private readonly double[] _ring;
    private int _next;

    public FrameTimes(int capacity) => _ring = new double[Math.Max(1, capacity)];

    /// <summary>The frame times held: at most the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>The frame times ever added, kept or not.</summary>
    public long Added { get; private set; }

    public void Add(double ms)
    {
        _ring[_next] = ms;
        _next = (_next + 1) % _ring.Length;
        Count = Math.Min(Count + 1, _ring.Length);
        Added++;
    }

    /// <summary>Copies the latest <paramref name="count"/> times (fewer if fewer are held or fit) into <paramref name="into"/>, oldest first; the number copied.</summary>
    public int CopyLatest(int count, double[] into)
    {
        count = Math.Min(Math.Min(count, Count), into.Length);
        var start = (_next - count + _ring.Length) % _ring.Length;
        for (var i = 0; i < count; i++)
            into[i] = _ring[(start + i) % _ring.Length];
        return count;
    }

    /// <summary>The <paramref name="percent"/>th percentile of <paramref name="sorted"/> (ascending) by nearest rank; NaN when empty.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double percent)
    {
        if (sorted.Length == 0)
            return double.NaN;
        var rank = (int)Math.Ceiling(Math.Clamp(percent, 0.0, 100.0) / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The frame rate over the slowest 1 % of <paramref name="sorted"/> (ascending, in ms), at least one frame; NaN when empty.</summary>
    public static double OnePercentLow(ReadOnlySpan<double> sorted)
    {
        if (sorted.Length == 0)
            return double.NaN;
        var slowest = Math.Max(1, sorted.Length / 100);
        var sum = 0.0;
        for (var i = sorted.Length - slowest; i < sorted.Length; i++)
            sum += sorted[i];
        return sum > 0 ? 1000.0 * slowest / sum : double.PositiveInfinity;
    }
}

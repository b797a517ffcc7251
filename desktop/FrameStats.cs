using System.Globalization;
using static Raylib_cs.Raylib;

namespace Defuse.Desktop;

/// <summary>
/// The frame-timing readout of <c>--stats</c>: once a second a log line with the frame rate, where a frame's time
/// went (simulation, sending the 3D scene, the interface, waiting for the rasteriser, the buffer swap with the frame
/// cap's wait) and the draw calls; at the end of the run the medians of those seconds. Real time comes from the
/// window library's clock, as everywhere in the host.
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
            Array.Clear(_sums);
            return;
        }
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
        _log.Info(Line("stats", rate, span * 1000.0 / _frames, row, (double)_drawCalls / _frames, (double)_interfaceItems / _frames));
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

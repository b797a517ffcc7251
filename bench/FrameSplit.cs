using System.Diagnostics;
using System.Globalization;

namespace Defuse.Bench;

/// <summary>
/// Where the game's frame goes in the level benchmark: the wall time of its parts, and the CPU time of the main thread
/// and of the GL driver's rasteriser threads. CPU time moves far less with the machine's other load than wall time does,
/// so it is the figure to compare two builds by on a busy machine.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A render benchmark measures real time.")]
internal sealed class FrameSplit
{
    public enum Part
    {
        Simulation,
        Scene,
        Interface,
        Swap,
    }

    private readonly long[] _ticks = new long[4];
    private long _mark;
    private long _frames;
    private (long Rasteriser, long Main) _cpuAtStart;

    public void Start()
    {
        Array.Clear(_ticks);
        _frames = 0;
        _cpuAtStart = ThreadCpuTicks();
    }

    public void BeginFrame()
    {
        _mark = Stopwatch.GetTimestamp();
        _frames++;
    }

    /// <summary>Adds the time since the last mark to <paramref name="part"/>.</summary>
    public void Lap(Part part)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)part] += now - _mark;
        _mark = now;
    }

    public string Report()
    {
        var (rasteriser, main) = ThreadCpuTicks();
        var frames = Math.Max(1, _frames);
        double Ms(Part p) => _ticks[(int)p] * 1000.0 / Stopwatch.Frequency / frames;
        var tick = 1000.0 / 100.0; // the kernel counts thread time in hundredths of a second
        return string.Create(CultureInfo.InvariantCulture,
            $"ms a frame: simulation {Ms(Part.Simulation):F2}, scene {Ms(Part.Scene):F2}, interface {Ms(Part.Interface):F2}, swap {Ms(Part.Swap):F2}; " +
            $"CPU ms a frame: main thread {(main - _cpuAtStart.Main) * tick / frames:F2}, rasteriser threads {(rasteriser - _cpuAtStart.Rasteriser) * tick / frames:F2}");
    }

    /// <summary>User and system time of the driver's rasteriser threads and of this thread, in kernel ticks; zeros where /proc is not there.</summary>
    private static (long Rasteriser, long Main) ThreadCpuTicks()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks))
            return (0, 0);
        long rasteriser = 0, main = 0;
        var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var dir in Directory.GetDirectories(tasks))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue; // the thread ended meanwhile
            }
            var open = stat.IndexOf('(', StringComparison.Ordinal);
            var close = stat.LastIndexOf(')');
            if (open < 0 || close < open)
                continue;
            var name = stat[(open + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            if (fields.Length < 13)
                continue;
            // After the name: state, then twelve more fields to user time and system time.
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            if (name.StartsWith("llvmpipe", StringComparison.Ordinal))
                rasteriser += ticks;
            else if (Path.GetFileName(dir) == self)
                main += ticks;
        }
        return (rasteriser, main);
    }
}

using System.Globalization;

namespace Defuse.Engine.Diagnostics;

/// <summary>
/// Puts the time in UTC, to the millisecond, before every line it passes on ("2027-01-02T10:21:11.123Z"), each line
/// of a message of several (a stack trace) included, so a log file or a terminal can be lined up with other records.
/// </summary>
public sealed class StampedSink(ILogSink inner, TimeProvider clock) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var stamp = Stamp(clock.GetUtcNow());
        inner.Write(level, stamp + " " + line.Replace("\n", "\n" + stamp + " ", StringComparison.Ordinal));
    }

    public static string Stamp(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}

/*
 * Checks that a logger writing through a stamping sink puts the clock's UTC time in front of every
 * physical line. A fixed clock makes the expected stamp exact, and a second sink that throws makes
 * the logger add a note of its own to the memory sink.
 */
namespace Defuse.Engine.Tests.Diagnostics;

public sealed class LogStampTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("gone");
    }

    [Fact]
    public void Every_line_starts_with_the_time_in_UTC_the_lines_of_a_long_message_and_the_log_s_own_notes_too()
    {
        var memory = new MemorySink();
        // Two hours east of UTC: the stamp is still UTC.
        var clock = new FixedClock(new DateTimeOffset(2027, 1, 2, 12, 21, 11, 123, TimeSpan.FromHours(2)));
        var log = new Logger(new StampedSink(memory, clock), new BrokenSink());
        log.Info("first");
        log.Error("the game stopped:\n   at Frame()\n   at Main()");

        var lines = memory.Lines.SelectMany(l => l.Split('\n')).ToList();
        // One line for the first message, three for the error and one note: the failing sink is
        // reported once, though two messages were logged.
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("2027-01-02T10:21:11.123Z ", l, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith(" error: the game stopped:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("BrokenSink stopped working", StringComparison.Ordinal));
    }
}

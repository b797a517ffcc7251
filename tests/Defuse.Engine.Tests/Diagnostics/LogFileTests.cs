/*
 * Exercises the logger and its file sink: how lines are formatted and cut, how a failing sink is
 * dropped, and how the file is rotated, capped and stopped. A Logger hands each line to its sinks,
 * and the file sink reports its own troubles to the StringWriter passed in, which Problems()
 * splits into lines. xUnit builds a new instance for each test case, so folder and error text are
 * not shared, and Dispose removes the folder afterwards. Tests dispose the sink before they read
 * the file back.
 */
using System.Text;

namespace Defuse.Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stderr = new();

    private string LogPath => Path.Combine(_folder, "defuse.log");

    public void Dispose()
    {
        // Tests that log only to memory or to a supplied stream create no folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static string[] Lines(string path) => File.ReadAllLines(path);

    private string[] Problems() => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A disk that takes a few bytes and then is full.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Refuses the whole write when it does not fit, so no part of a line is stored. Both
        /// overloads carry the check, so the limit holds whichever one the sink calls.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room)
                throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string line)
        {
            // Counted before the throw, so the failed call is included and a second attempt would
            // show as 2.
            Calls++;
            throw new InvalidOperationException("the pipe is gone");
        }
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_and_the_others_are_told_why()
    {
        var memory = new MemorySink();
        var broken = new ThrowingSink();
        // The memory sink comes first, so it has "first" before the other throws; the report about
        // the failure then lands between the two messages.
        var log = new Logger(memory, broken);

        log.Info("first");
        log.Info("second");

        Assert.Equal(1, broken.Calls);
        Assert.Equal(3, memory.Lines.Count);
        Assert.Equal("first", memory.Lines[0]);
        Assert.Contains("ThrowingSink stopped working", memory.Lines[1], StringComparison.Ordinal);
        Assert.Contains("the pipe is gone", memory.Lines[1], StringComparison.Ordinal);
        Assert.Equal("second", memory.Lines[2]);
    }

    /// <summary>
    /// On Linux, /dev/full can be opened but fails each write with the disk-full error, which tests
    /// the same path against a real FileStream.
    /// </summary>
    public static TheoryData<string> FullDisks => OperatingSystem.IsLinux() && File.Exists("/dev/full") ? ["fake", "/dev/full"] : ["fake"];

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_full_disk_stops_the_file_with_one_line_and_the_game_goes_on(string disk)
    {
        // With room for 20 bytes, "short" and its newline fit, and the second message does not.
        // The real device is opened with no buffer, so the error comes from the write itself and
        // not from a later flush.
        Stream stream = disk == "fake"
            ? new FillingStream(room: 20)
            : new FileStream(disk, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        var file = new FileSink("/tmp/the-log", stream, FileSink.DefaultCapBytes, _stderr);
        var memory = new MemorySink();
        var log = new Logger(memory, file);

        log.Info("short");
        log.Info("a line too long for the room left");
        log.Error("after the disk filled");
        file.Dispose();
        // The second Dispose must be harmless: the single problem line asserted below is counted
        // after both calls.
        file.Dispose();

        Assert.True(file.Stopped);
        var problem = Assert.Single(Problems());
        Assert.Contains("the log file /tmp/the-log stopped working", problem, StringComparison.Ordinal);
        Assert.Contains("No space left on device", problem, StringComparison.Ordinal);
        // The rest of the log is intact.
        Assert.Equal(["short", "a line too long for the room left", "error: after the disk filled"], memory.Lines);
    }

    [Fact]
    public void Each_run_keeps_the_previous_runs_log_as_dot_1()
    {
        void Run(string text)
        {
            // Each call stands for one run of the game: the sink opens the file, and disposing it
            // at the end of the method frees the file for the next call. No test code creates the
            // folder, so the sink has to.
            using var sink = new FileSink(LogPath, FileSink.DefaultCapBytes, _stderr);
            new Logger(sink).Info(text);
        }

        Run("first run");
        Assert.False(File.Exists(FileSink.PreviousPath(LogPath)));
        Run("second run");
        Run("third run");

        Assert.Equal(["third run"], Lines(LogPath));
        Assert.Equal(["second run"], Lines(LogPath + ".1"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_previous_log_that_cannot_be_moved_is_said_and_the_new_log_still_opens()
    {
        // This also creates the parent folder, which the WriteAllText below needs.
        Directory.CreateDirectory(FileSink.PreviousPath(LogPath)); // a folder where the old log would go
        File.WriteAllText(LogPath, "old\n");

        using (var sink = new FileSink(LogPath, FileSink.DefaultCapBytes, _stderr))
            new Logger(sink).Info("new run");

        Assert.Equal(["new run"], Lines(LogPath));
        Assert.Contains("could not keep the previous log", Assert.Single(Problems()), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_stops_at_its_cap_with_one_line_saying_the_rest_goes_to_standard_error()
    {
        var log = new Logger();
        using (var sink = new FileSink(LogPath, capBytes: 100, _stderr))
        {
            log.Add(sink);
            for (var i = 0; i < 50; i++)
                log.Info($"line {i:00} of the run");
            // Checked before the sink is disposed, so it is the cap and not the disposal that
            // stopped it.
            Assert.True(sink.Stopped);
        }

        var lines = Lines(LogPath);
        // Each line is 17 bytes with its newline: five fit in 100.
        Assert.Equal(6, lines.Length);
        Assert.Equal("line 04 of the run", lines[4]);
        Assert.Equal("the log file reached its cap of 100 bytes; the rest of this run's log goes to standard error only", lines[5]);
        Assert.Contains("reached its cap", Assert.Single(Problems()), StringComparison.Ordinal);
    }

    [Fact]
    public void Debug_lines_stay_out_of_the_file()
    {
        using (var sink = new FileSink(LogPath, FileSink.DefaultCapBytes, _stderr))
        {
            var log = new Logger(sink);
            log.Debug("per frame");
            log.Warn("kept");
        }
        Assert.Equal(["warning: kept"], Lines(LogPath));
    }

    [Theory]
    [InlineData(10, 0, "")]
    [InlineData(2000, 0, "")]
    [InlineData(2001, 1, "")]
    [InlineData(2_000_000, 1_998_000, "")]
    [InlineData(2500, 500, "at Defuse.Game.Frame()\n   at Defuse.Engine.Step()")]
    public void Long_lines_are_cut_and_say_how_much_was_left_out(int length, int cut, string stack)
    {
        // The limit applies to each line of the message and leaves out the "warning: " prefix.
        // 2000 characters pass whole, 2001 lose 1, and 2500 lose 500 while the short stack lines
        // below stay as they are.
        var message = new string('x', length) + (stack.Length > 0 ? "\n" + stack : "");
        var memory = new MemorySink();
        new Logger(memory).Warn(message);

        var lines = memory.Lines[0].Split('\n');
        Assert.Equal("warning: " + new string('x', Math.Min(length, Logger.MaxLineLength)) + (cut > 0 ? $"… ({cut} more characters)" : ""), lines[0]);
        // The lines of a stack trace after the long one are all kept.
        Assert.Equal(stack, string.Join('\n', lines[1..]));
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // The emoji takes two UTF-16 units, at indexes 1999 and 2000, so a cut at 2000 would fall
        // between them. The cut moves back to 1999, leaving out 2 + 10 = 12 units.
        var message = new string('x', Logger.MaxLineLength - 1) + "😀" + new string('y', 10);
        var cut = Logger.Cut(message);
        Assert.EndsWith("x… (12 more characters)", cut, StringComparison.Ordinal);
        Assert.Equal(Logger.MaxLineLength - 1 + "… (12 more characters)".Length, cut.Length);
        // Valid text all the way, so the file writer does not replace half a character.
        Assert.Equal(cut, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(cut)));
    }
}

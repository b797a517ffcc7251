using System.IO.Pipes;
using System.Text;

namespace Defuse.Engine.Tests.Diagnostics;

/// <summary>What reaches standard error, and how much of one message the log keeps.</summary>
public sealed class LogOutputTests
{
    [Fact]
    public async Task A_standard_error_nobody_reads_never_blocks_the_game_and_the_lost_lines_are_counted()
    {
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        using var reader = new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle);
        var sink = new StandardErrorSink(pipe, LogLevel.Info, queueBytes: 16 * 1024);
        var log = new Logger(sink);

        // Far more than the pipe and the queue hold together: written straight through, the first thread would
        // stop in the write with the logger's lock held, and the second would wait on that lock.
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 3000; i++)
                log.Info($"writer {w} line {i} " + new string('x', 80));
        })).ToArray();
        var all = Task.WhenAll(writers);
        Assert.Same(all, await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(60))));
        Assert.InRange(sink.Dropped, 1, 5999);

        var read = Task.Run(() =>
        {
            using var text = new StreamReader(reader, Encoding.UTF8);
            return text.ReadToEnd();
        });
        // Once the reader has taken what was queued, lines go through again.
        Assert.True(sink.Flush(TimeSpan.FromSeconds(60)));
        log.Warn("after the reader came back");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(60)));
        pipe.Dispose();
        var lines = (await read).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.StartsWith("[defuse] writer ", lines[0], StringComparison.Ordinal);
        Assert.Equal("[defuse] warning: after the reader came back", lines[^1]);
        // Each notice stands where lines went missing; together they count every line lost.
        var notices = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\[defuse\] warning: (\d+) log line\(s\) were dropped while standard error was not being read$"))
            .Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(notices);
        Assert.Equal(sink.Dropped, notices.Sum());
        Assert.Equal(6000 - sink.Dropped + notices.Count + 1, lines.Length);
    }

    [Fact]
    public void A_closed_standard_error_is_given_up_without_an_error()
    {
        var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle).Dispose();
        var sink = new StandardErrorSink(pipe, LogLevel.Info, queueBytes: 1024);
        var log = new Logger(sink, new MemorySink());

        log.Info("into a pipe with no reader");
        Assert.True(sink.Flush(TimeSpan.FromSeconds(60)));
        log.Info("and one more");
        pipe.Dispose();
    }

    [Theory]
    [InlineData(20_000, 1)]
    [InlineData(500, 2000)]
    public void One_message_is_one_bounded_entry_however_many_lines_it_has(int lines, int lineLength)
    {
        // A damaged file quoted whole: many short lines, or many long ones.
        var message = string.Join('\n', Enumerable.Range(0, lines).Select(i => new string((char)('a' + i % 26), lineLength)));
        var memory = new MemorySink();
        new Logger(memory).Warn(message);

        var entry = Assert.Single(memory.Lines);
        Assert.InRange(entry.Length, Logger.MaxMessageLength, Logger.MaxMessageLength + 100);
        Assert.StartsWith("warning: " + message[..100], entry, StringComparison.Ordinal);
        Assert.Matches(@"… \(the message goes on for \d+ more characters\)$", entry);
        var said = int.Parse(System.Text.RegularExpressions.Regex.Match(entry, @"for (\d+) more").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(message.Length, entry.Length - "warning: ".Length - entry[entry.LastIndexOf('…')..].Length + said);
    }
}

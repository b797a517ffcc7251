using System.Globalization;

namespace Defuse.Engine.Diagnostics;

/// <summary>
/// A log writing every line to each of its sinks. A failing sink is dropped rather than breaking the game, and the
/// sinks left are told which one stopped and why. Lines longer than <see cref="MaxLineLength"/> are cut, and messages
/// longer than <see cref="MaxMessageLength"/>, so one huge value (a 2 MB address from a settings file, a damaged file
/// of many lines) cannot flood the terminal or the log file.
/// </summary>
public sealed class Logger(params ILogSink[] sinks)
{
    public const int MaxLineLength = 2000;

    /// <summary>The most characters one message keeps, however many lines it has: room for a crash's whole trace, inner errors and all.</summary>
    public const int MaxMessageLength = 16_000;

    private readonly List<ILogSink> _sinks = [.. sinks];
    private readonly Lock _gate = new();

    public void Add(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = Prefix(level) + Cut(message);
        // Lines come from the sound and web threads as well as the frame.
        lock (_gate)
            WriteToSinks(level, line);
    }

    private void WriteToSinks(LogLevel level, string line)
    {
        List<string>? failures = null;
        for (var i = _sinks.Count - 1; i >= 0; i--)
        {
            var sink = _sinks[i];
            try
            {
                sink.Write(level, line);
            }
            catch (Exception e)
            {
                _sinks.RemoveAt(i);
                (failures ??= []).Add($"{Prefix(LogLevel.Warning)}the log sink {sink.GetType().Name} stopped working ({e.GetType().Name}: {e.Message}); it gets no more lines");
            }
        }
        // Said after the loop, to the sinks still working; a sink failing on this line too is dropped the same way.
        if (failures is not null)
        {
            foreach (var failure in failures)
                WriteToSinks(LogLevel.Warning, failure);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };

    /// <summary>
    /// Cuts each line of the message to <see cref="MaxLineLength"/> characters, and the whole message to
    /// <see cref="MaxMessageLength"/>. Line by line, so a stack trace keeps its frames while one endless value is cut
    /// short; and in all, so a value of many short lines (a damaged file quoted in a warning) is one bounded entry.
    /// </summary>
    public static string Cut(string message)
    {
        if (message.Length <= MaxLineLength)
            return message;
        var result = new System.Text.StringBuilder(Math.Min(message.Length, MaxMessageLength + 64));
        var start = 0;
        while (start <= message.Length)
        {
            var end = message.IndexOf('\n', start);
            var lineEnd = end < 0 ? message.Length : end;
            var length = lineEnd - start;
            var room = MaxMessageLength - result.Length;
            if (Math.Min(length, MaxLineLength) > room)
            {
                var kept = Math.Max(0, KeptLength(message, start, room));
                result.Append(message, start, kept);
                result.Append(CultureInfo.InvariantCulture, $"… (the message goes on for {message.Length - start - kept} more characters)");
                break;
            }
            if (length > MaxLineLength)
            {
                var kept = KeptLength(message, start, MaxLineLength);
                result.Append(message, start, kept);
                result.Append(CultureInfo.InvariantCulture, $"… ({length - kept} more characters)");
            }
            else
            {
                result.Append(message, start, length);
            }
            if (end < 0)
                break;
            result.Append('\n');
            start = end + 1;
        }
        return result.ToString();
    }

    /// <summary>How much of the text from <paramref name="start"/> fits in <paramref name="room"/>, never splitting a character made of two UTF-16 halves.</summary>
    private static int KeptLength(string message, int start, int room) =>
        room > 0 && char.IsHighSurrogate(message[start + room - 1]) ? room - 1 : room;
}

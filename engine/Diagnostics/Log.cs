namespace Defuse.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>Per-frame tracing: kept in memory for tests, not printed or written to the log file.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: standard error, a file, memory in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The debug log of the running game.</summary>
public static class Log
{
    public static void Debug(string message) => Runtime.Current?.Log.Debug(message);

    public static void Info(string message) => Runtime.Current?.Log.Info(message);

    public static void Warn(string message) => Runtime.Current?.Log.Warn(message);

    public static void Error(string message) => Runtime.Current?.Log.Error(message);
}

/// <summary>A log writing every line to each of its sinks. A failing sink is dropped rather than breaking the game.</summary>
public sealed class Logger(params ILogSink[] sinks)
{
    private readonly List<ILogSink> _sinks = [.. sinks];

    public void Add(ILogSink sink) => _sinks.Add(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        for (var i = _sinks.Count - 1; i >= 0; i--)
        {
            try { _sinks[i].Write(level, line); }
            catch (Exception) { _sinks.RemoveAt(i); }
        }
    }
}

/// <summary>Writes to standard error from a chosen level up.</summary>
public sealed class StandardErrorSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level >= minimum)
            Console.Error.WriteLine("[defuse] " + line);
    }
}

/// <summary>Keeps lines in memory, for tests to read.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Write(LogLevel level, string line) => _lines.Add(line);

    public bool Contains(string fragment) => _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();
}

/// <summary>Appends to a log file, flushed line by line so a crash loses nothing.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        if (level > LogLevel.Debug)
            _writer.WriteLine(line);
    }

    public void Dispose() => _writer.Dispose();
}

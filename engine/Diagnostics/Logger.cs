namespace Defuse.Engine.Diagnostics;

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

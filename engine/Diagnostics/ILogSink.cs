namespace Defuse.Engine.Diagnostics;

/// <summary>Where log lines go: standard error, a file, memory in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

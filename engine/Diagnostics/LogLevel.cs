namespace Defuse.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>Per-frame tracing: kept in memory for tests, not printed or written to the log file.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

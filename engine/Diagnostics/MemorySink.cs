/*
 * Appends lines of every level to one list that callers can search or empty.
 */
namespace Defuse.Engine.Diagnostics;

/// <summary>Keeps lines in memory, for tests to read.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly List<string> _lines = [];

    /// <summary>
    /// A live view: later writes and clears show through it.
    /// </summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Write(LogLevel level, string line) => _lines.Add(line);

    public bool Contains(string fragment) => _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();
}

namespace Defuse.Engine.Diagnostics;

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

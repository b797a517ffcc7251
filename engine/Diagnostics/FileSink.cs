using System.Globalization;
using System.Text;

namespace Defuse.Engine.Diagnostics;

/// <summary>
/// Writes this run's log to a file, flushed line by line so a crash loses nothing. The previous run's file is kept
/// beside it as <c>.1</c>, so the trace of a crash survives the restart that follows it. The log is always a new file
/// of its own, never one found at its path, so a link planted there cannot make the game write over what it points
/// to. The file has a cap, and a file that can no longer be written (a full disk) is given up with one line on
/// standard error: the log is never the reason the game stops.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long DefaultCapBytes = 5 * 1024 * 1024;

    private readonly long _capBytes;
    private readonly TextWriter _problems;
    private StreamWriter? _writer;
    private long _written;

    /// <summary>Opens the log at <paramref name="path"/>, moving the file already there to <see cref="PreviousPath"/>.</summary>
    public FileSink(string path, long capBytes = DefaultCapBytes)
        : this(path, capBytes, Console.Error)
    {
    }

    /// <summary>As the public one, with the one line about a failing or full log file sent to <c>problems</c>.</summary>
    internal FileSink(string path, long capBytes, TextWriter problems)
        : this(path, OpenRotated(path, problems), capBytes, problems)
    {
    }

    /// <summary>Writes to a stream already open; tests use it to stand in for a disk that fills up.</summary>
    internal FileSink(string path, Stream stream, long capBytes, TextWriter problems)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capBytes);
        Path = path;
        _capBytes = capBytes;
        _problems = problems;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Where the previous run's log is kept.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>The file takes no more lines: it reached its cap or could not be written.</summary>
    public bool Stopped => _writer is null;

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Debug || _writer is null)
            return;
        var bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_written + bytes > _capBytes)
        {
            var note = $"the log file reached its cap of {Size(_capBytes)}; the rest of this run's log goes to standard error only";
            if (TryWrite(note))
            {
                Stop();
                Tell($"warning: {note} ({Path})");
            }
            return;
        }
        if (TryWrite(line))
            _written += bytes;
    }

    private bool TryWrite(string line)
    {
        try
        {
            _writer!.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Stop();
            Tell($"warning: the log file {Path} stopped working ({e.Message}); the rest of this run's log goes to standard error only");
            return false;
        }
    }

    private void Stop()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            // Closing flushes what the failed write left in the buffer, which fails the same way; the handle is
            // released all the same.
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    private void Tell(string line)
    {
        try
        {
            _problems.WriteLine("[defuse] " + line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Moves what stands at <paramref name="path"/> (the entry itself: a link planted there is moved, not followed) to
    /// the previous log's name and makes a new file, which must not exist yet: that is how a link is never followed
    /// when opening a file for appending, where the open itself cannot be told not to. Something planted between the
    /// move and the open is moved away in turn, a few times.
    /// </summary>
    private static Stream OpenRotated(string path, TextWriter problems)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var previous = PreviousPath(path);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (EntryExists(path))
                    File.Move(path, previous, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.WriteLine($"[defuse] warning: could not keep the previous log as {previous} ({e.Message}); it is overwritten");
                // Removing the entry removes a link, never what it points to.
                File.Delete(path);
            }
            try
            {
                // No buffer of the stream's own: the writer above flushes each line straight to the file.
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }
            catch (IOException) when (attempt < 3 && EntryExists(path))
            {
            }
        }
    }

    /// <summary>True for anything at the path, a link to nothing included.</summary>
    private static bool EntryExists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static string Size(long bytes) =>
        bytes % (1024 * 1024) == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024 * 1024)} MB")
            : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");
}

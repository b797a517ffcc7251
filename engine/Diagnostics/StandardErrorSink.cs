using System.Text;

namespace Defuse.Engine.Diagnostics;

/// <summary>
/// Writes to standard error from a chosen level up, without ever making the caller wait. Lines go into a queue of
/// bounded size that a background thread writes out; when nobody reads the other end (a pipe into a program that
/// stopped reading, a terminal paused with Ctrl-S) the queue fills and further lines are dropped, and the count of
/// dropped lines is said once the output moves again. Every sink made without a stream of its own shares the one
/// queue of the process's standard error.
/// </summary>
public sealed class StandardErrorSink : ILogSink
{
    /// <summary>The most bytes of lines waiting to be written; past it lines are dropped.</summary>
    public const int DefaultQueueBytes = 256 * 1024;

    private static readonly Lazy<Output> Process = new(() => new Output(Console.OpenStandardError(), DefaultQueueBytes));

    private readonly LogLevel _minimum;
    private readonly Output? _own;

    public StandardErrorSink(LogLevel minimum = LogLevel.Info)
    {
        _minimum = minimum;
    }

    /// <summary>Writes to a stream of its own instead of standard error, with its own queue; for tests.</summary>
    internal StandardErrorSink(Stream output, LogLevel minimum, int queueBytes)
    {
        _minimum = minimum;
        _own = new Output(output, queueBytes);
    }

    /// <summary>Lines dropped so far because the output did not take them.</summary>
    public long Dropped => Target.Dropped;

    public void Write(LogLevel level, string line)
    {
        if (level >= _minimum)
            Target.Offer("[defuse] " + line);
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, until this sink's queued lines are written.</summary>
    public bool Flush(TimeSpan timeout) => Target.Flush(timeout);

    /// <summary>
    /// Waits, at most <paramref name="timeout"/>, until the lines queued for the process's standard error are out:
    /// the host calls it on the way out, so the last lines of a run are not lost with the writing thread.
    /// </summary>
    public static bool FlushStandardError(TimeSpan timeout) => !Process.IsValueCreated || Process.Value.Flush(timeout);

    private Output Target => _own ?? Process.Value;

    /// <summary>The queue and the thread that writes it out.</summary>
    private sealed class Output(Stream stream, int capacityBytes)
    {
        private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

        private readonly Queue<string> _lines = new();
        private readonly Lock _gate = new();
        private readonly SemaphoreSlim _ready = new(0);
        private readonly ManualResetEventSlim _empty = new(true);
        private Thread? _thread;
        private long _queuedBytes;
        private long _dropped;
        private long _droppedUnsaid;
        private bool _broken;

        public long Dropped => Interlocked.Read(ref _dropped);

        public void Offer(string line)
        {
            lock (_gate)
            {
                if (_broken)
                    return;
                var bytes = line.Length + 1L;
                if (_queuedBytes + bytes > capacityBytes)
                {
                    _dropped++;
                    _droppedUnsaid++;
                    return;
                }
                // Said where the lines went missing, before the first line taken again.
                SayDropped();
                Enqueue(line);
            }
            _ready.Release();
        }

        public bool Flush(TimeSpan timeout)
        {
            lock (_gate)
            {
                if (!_broken)
                    SayDropped();
            }
            return _empty.Wait(timeout);
        }

        private void SayDropped()
        {
            if (_droppedUnsaid == 0)
                return;
            Enqueue($"[defuse] warning: {_droppedUnsaid} log line(s) were dropped while standard error was not being read");
            _droppedUnsaid = 0;
            _ready.Release();
        }

        private void Enqueue(string line)
        {
            _lines.Enqueue(line);
            _queuedBytes += line.Length + 1L;
            _empty.Reset();
            if (_thread is not null)
                return;
            _thread = new Thread(Run) { IsBackground = true, Name = "standard error" };
            _thread.Start();
        }

        private void Run()
        {
            while (true)
            {
                _ready.Wait();
                string? line;
                lock (_gate)
                {
                    if (!_lines.TryDequeue(out line))
                        continue;
                    _queuedBytes -= line.Length + 1L;
                }
                if (!Put(line))
                    return;
                lock (_gate)
                {
                    if (_lines.Count == 0)
                        _empty.Set();
                }
            }
        }

        /// <summary>Writes one line; false once the output is gone for good, after which nothing more is queued.</summary>
        private bool Put(string line)
        {
            try
            {
                stream.Write(Utf8.GetBytes(line + "\n"));
                stream.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException)
            {
                // A closed pipe or terminal: there is nobody to tell, and nothing more is kept for it.
                lock (_gate)
                {
                    _broken = true;
                    _lines.Clear();
                    _queuedBytes = 0;
                    _empty.Set();
                }
                return false;
            }
        }
    }
}

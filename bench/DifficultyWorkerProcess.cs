using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Defuse.Bench;

/// <summary>
/// The parent's side of one worker process: starts this program again in <see cref="DifficultyWorker.Option"/> mode,
/// sends it one run at a time and waits for its result line. A worker that exits or stays silent past the time
/// allowed gives an error result with the reason; a silent one is killed first.
/// </summary>
public sealed class DifficultyWorkerProcess : IDisposable
{
    private readonly Process _process;
    private readonly Queue<string> _stderr = new();
    private const int StderrKept = 5;

    private DifficultyWorkerProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line)
                return;
            // A traced run's lines are for the person who asked for them.
            if (line.StartsWith(DifficultyRun.TracePrefix, StringComparison.Ordinal) || line.StartsWith("   ", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(line);
                return;
            }
            lock (_stderr)
            {
                _stderr.Enqueue(line);
                if (_stderr.Count > StderrKept)
                    _stderr.Dequeue();
            }
        };
        _process.BeginErrorReadLine();
    }

    public bool Alive => !_process.HasExited;

    /// <summary>
    /// Starts a worker. Under <c>dotnet run</c> this program runs as its own executable; started as
    /// <c>dotnet Defuse.Bench.dll</c>, the host needs the assembly's path first.
    /// </summary>
    public static DifficultyWorkerProcess Start(float minutes, string replays)
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        start.ArgumentList.Add(DifficultyWorker.Option);
        start.ArgumentList.Add(minutes.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(replays);
        return new DifficultyWorkerProcess(Process.Start(start) ?? throw new InvalidOperationException($"could not start {path}"));
    }

    /// <summary>Plays <paramref name="job"/> and gives its result, or an error with the reason if none comes within <paramref name="limit"/>.</summary>
    public DifficultyResult Play(DifficultyJob job, TimeSpan limit)
    {
        try
        {
            _process.StandardInput.WriteLine(DifficultyResult.JobToJson(job));
            _process.StandardInput.Flush();
        }
        catch (IOException e)
        {
            return Failed(job, $"the worker could not be given the run: {e.Message}");
        }
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            while (true)
            {
                var line = _process.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult();
                if (line is null)
                {
                    _process.WaitForExit();
                    return Failed(job, string.Create(CultureInfo.InvariantCulture, $"the worker exited with code {_process.ExitCode}{LastErrors()}"));
                }
                if (DifficultyResult.FromJson(line) is { } result && result.Job == job)
                    return result;
            }
        }
        catch (OperationCanceledException)
        {
            Kill();
            return Failed(job, string.Create(CultureInfo.InvariantCulture, $"the worker hung: no result after {limit.TotalSeconds:0} real seconds{LastErrors()}"));
        }
    }

    private static DifficultyResult Failed(DifficultyJob job, string reason) =>
        new() { Job = job, Outcome = DifficultyOutcome.Error, Error = reason };

    private string LastErrors()
    {
        lock (_stderr)
            return _stderr.Count == 0 ? "" : "; it said: " + string.Join(" / ", _stderr);
    }

    private void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30)))
                Kill();
        }
        catch (IOException)
        {
            Kill();
        }
        _process.Dispose();
    }
}

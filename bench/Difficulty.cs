using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Defuse.Bench;

/// <summary>
/// The difficulty report: <c>dotnet run -c Release --project bench -- --difficulty [options]</c> (see
/// <see cref="DifficultyOptions"/>) plays every chosen level many times with each profile of the scripted player and
/// writes the table to docs/difficulty.md. The runs are shared among worker processes of this same program, fed
/// one run at a time, so a slow level does not hold the others back; a worker that crashes or hangs costs the run it
/// was playing, which is reported as an error, and a fresh worker takes the next.
/// </summary>
public static class Difficulty
{
    public const string Option = "--difficulty";

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The report gives its date and the real time it took.")]
    public static int Run(string[] args)
    {
        if (DifficultyOptions.Parse(args, out var problem) is not { } options)
        {
            Console.Error.WriteLine($"{Option}: {problem}");
            return 2;
        }
        var jobs = options.AllJobs();
        var hang = options.HangSeconds ?? DefaultHangSeconds(options.Minutes);
        var workers = Math.Min(options.Jobs, jobs.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"difficulty: {jobs.Count} runs on {workers} workers, at most {options.Minutes:0.##} game minutes a run ({hang:0} real seconds before a worker counts as hung)"));
        // Read before the runs, which take minutes: the build is the one that played them.
        var commit = Commit();
        var clock = Stopwatch.StartNew();
        var queue = new Queue<DifficultyJob>(jobs);
        var results = new List<DifficultyResult>();
        var replays = Path.GetFullPath(options.Replays);
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() => Work(queue, results, jobs.Count, options.Minutes, replays, hang))).ToList();
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        clock.Stop();

        var header = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, build {commit}, DIFFICULTY {options.Setting.ToString().ToUpperInvariant()}, {jobs.Count} runs on {workers} workers in {clock.Elapsed.TotalMinutes:0.0} minutes of wall time.");
        var shown = results.Select(r => r.Replay is { } path ? r with { Replay = Relative(path) } : r).ToList();
        var report = DifficultyReport.Markdown(jobs, shown, header, options.Minutes);
        Console.WriteLine();
        Console.WriteLine(report);
        var outDir = Path.GetDirectoryName(Path.GetFullPath(options.Out));
        if (outDir is not null)
            Directory.CreateDirectory(outDir);
        File.WriteAllText(options.Out, report);
        Console.WriteLine($"written to {options.Out}");
        return 0;
    }

    public const string ReplayOption = DifficultyJob.ReplayOption;

    /// <summary>
    /// <c>--difficulty-replay FILE...</c>: plays kept replays back headless and says how each ends, which is how its
    /// run ended when the replay is faithful. Exit 1 when one could not be played.
    /// </summary>
    public static int Replay(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"{ReplayOption}: give the replay files to play");
            return 2;
        }
        var failed = false;
        foreach (var path in args)
        {
            var r = DifficultyRun.Replay(path);
            failed |= r.Outcome == DifficultyOutcome.Error;
            Console.WriteLine($"{path}: {Describe(r)}");
            Console.WriteLine($"    {r.ToJson()}");
        }
        return failed ? 1 : 0;
    }

    /// <summary>A run gets half the real time of its game time cap, and a minute more (headless play runs many times faster than real time), before its worker is taken as hung.</summary>
    private static float DefaultHangSeconds(float minutes) => minutes * 30f + 60f;

    /// <summary>One worker slot: keeps a worker process, hands it runs from the queue one at a time and replaces it when it fails.</summary>
    private static void Work(Queue<DifficultyJob> queue, List<DifficultyResult> results, int total, float minutes, string replays, float hang)
    {
        DifficultyWorkerProcess? worker = null;
        try
        {
            while (true)
            {
                DifficultyJob job;
                lock (queue)
                {
                    if (!queue.TryDequeue(out job!))
                        return;
                }
                DifficultyResult result;
                try
                {
                    worker ??= DifficultyWorkerProcess.Start(minutes, replays);
                    result = worker.Play(job, TimeSpan.FromSeconds(hang));
                }
                catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
                {
                    result = new DifficultyResult { Job = job, Outcome = DifficultyOutcome.Error, Error = $"no worker could be started: {e.Message}" };
                }
                if (worker is { Alive: false })
                {
                    worker.Dispose();
                    worker = null;
                }
                lock (results)
                {
                    results.Add(result);
                    Progress(result, results.Count, total, minutes);
                }
            }
        }
        finally
        {
            worker?.Dispose();
        }
    }

    private static void Progress(DifficultyResult r, int done, int total, float minutes)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{done}/{total}] {r.Job.Name}: {Describe(r)}"));
        if (!r.Won)
            Console.WriteLine($"    again: {r.Job.RepeatCommand(minutes)}");
    }

    private static string Describe(DifficultyResult r)
    {
        var c = CultureInfo.InvariantCulture;
        return r.Outcome switch
        {
            DifficultyOutcome.Win => string.Create(c, $"won in {r.Seconds:0} s with {r.Health:0} health"),
            DifficultyOutcome.Loss => string.Create(c, $"lost after {r.Seconds:0} s to {DifficultyReport.Cause(r)}, {r.Kills}/{r.TotalEnemies} kills"),
            DifficultyOutcome.Timeout => string.Create(c, $"timed out after {r.Seconds:0} s, {r.Kills}/{r.TotalEnemies} kills"),
            _ => $"error: {r.Error}",
        };
    }

    /// <summary>A path under the working folder as seen from it, so the report reads the same on any machine.</summary>
    private static string Relative(string path)
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, path);
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : relative;
    }

    /// <summary>The commit the report was made at, marked when the tree has changes beyond it.</summary>
    private static string Commit()
    {
        var head = Git("rev-parse --short HEAD");
        if (head is null)
            return "unknown";
        return string.IsNullOrWhiteSpace(Git("status --porcelain --untracked-files=no")) ? head : head + " with local changes";
    }

    private static string? Git(string arguments)
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (git is null)
                return null;
            var output = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            return git.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

using System.Globalization;
using System.Text;

namespace Defuse.Bench;

/// <summary>
/// Gathers the runs of the difficulty report into one row per level and profile and writes the table. A run with no
/// result (its worker died before it gave one) counts as an error, never as a win or a loss.
/// </summary>
public static class DifficultyReport
{
    /// <summary>Metres of each range band the causes of death are grouped by.</summary>
    public const float BandMetres = 10f;

    /// <summary>Causes of death shown in a row, the most frequent first.</summary>
    private const int CausesShown = 3;

    /// <summary>One level and profile: the runs played, how many ended in each way, and the figures of the wins.</summary>
    public sealed record Row(int Mode, int Level, string Profile, int Runs, int Wins, int Losses, int Timeouts, int Errors,
        float? MedianWinSeconds, float? P90WinSeconds, float? MedianWinHealth, int EarlyDeaths, int EarlyHits, IReadOnlyList<string> Causes)
    {
        /// <summary>Wins among the runs that finished; null when none did.</summary>
        public float? WinRate => Runs - Errors is var finished and > 0 ? (float)Wins / finished : null;
    }

    /// <summary>A death within this many game seconds counts as early.</summary>
    public const float EarlyDeathSeconds = 10f;

    /// <summary>A first hit within this many game seconds counts as early.</summary>
    public const float EarlyHitSeconds = 5f;

    /// <summary>Each job's result, an error for a job that has none.</summary>
    public static IReadOnlyList<DifficultyResult> Complete(IReadOnlyList<DifficultyJob> jobs, IEnumerable<DifficultyResult> results)
    {
        var byJob = new Dictionary<DifficultyJob, DifficultyResult>();
        foreach (var r in results)
            byJob.TryAdd(r.Job, r);
        return jobs.Select(j => byJob.TryGetValue(j, out var r) ? r
            : new DifficultyResult { Job = j, Outcome = DifficultyOutcome.Error, Error = "its worker gave no result" }).ToList();
    }

    /// <summary>The rows, in the order the jobs first name each level and profile.</summary>
    public static IReadOnlyList<Row> Rows(IReadOnlyList<DifficultyJob> jobs, IEnumerable<DifficultyResult> results)
    {
        var complete = Complete(jobs, results);
        return complete.GroupBy(r => (r.Job.Mode, r.Job.Level, r.Job.Profile)).Select(g => RowOf(g.Key, [.. g])).ToList();
    }

    private static Row RowOf((int Mode, int Level, string Profile) key, List<DifficultyResult> runs)
    {
        var wins = runs.Where(r => r.Won).ToList();
        var finished = runs.Where(r => r.Outcome != DifficultyOutcome.Error).ToList();
        var losses = runs.Where(r => r.Outcome == DifficultyOutcome.Loss).ToList();
        var winSeconds = wins.Select(r => r.Seconds).ToList();
        var causes = losses.GroupBy(Cause).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Take(CausesShown).Select(g => $"{g.Key} ×{g.Count()}").ToList();
        return new Row(key.Mode, key.Level, key.Profile, runs.Count, wins.Count, losses.Count,
            runs.Count(r => r.Outcome == DifficultyOutcome.Timeout), runs.Count - finished.Count,
            Median(winSeconds), Percentile(winSeconds, 0.9f), Median([.. wins.Select(r => r.Health)]),
            losses.Count(r => r.Seconds < EarlyDeathSeconds), finished.Count(r => r.FirstHit < EarlyHitSeconds), causes);
    }

    /// <summary>"rifleman 20-30 m", or the killer alone when the range is not known.</summary>
    public static string Cause(DifficultyResult loss)
    {
        var killer = loss.Killer ?? "unknown";
        if (loss.Range is not { } range)
            return killer;
        var band = (int)(MathF.Max(range, 0f) / BandMetres);
        return string.Create(CultureInfo.InvariantCulture, $"{killer} {band * BandMetres:0}-{(band + 1) * BandMetres:0} m");
    }

    /// <summary>The middle value, or the mean of the two middle ones; null for none.</summary>
    public static float? Median(IReadOnlyList<float> values)
    {
        if (values.Count == 0)
            return null;
        var sorted = values.Order().ToList();
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>The nearest-rank percentile: the smallest value with at least <paramref name="share"/> of them at or below it; null for none.</summary>
    public static float? Percentile(IReadOnlyList<float> values, float share)
    {
        if (values.Count == 0)
            return null;
        var sorted = values.Order().ToList();
        var rank = (int)MathF.Ceiling(share * sorted.Count);
        return sorted[Math.Clamp(rank, 1, sorted.Count) - 1];
    }

    /// <summary>The report: its header line, the table, the runs not won with their replays, and the errors.</summary>
    public static string Markdown(IReadOnlyList<DifficultyJob> jobs, IReadOnlyList<DifficultyResult> results, string header, float minutes)
    {
        var complete = Complete(jobs, results);
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.AppendLine("# Difficulty");
        s.AppendLine();
        s.AppendLine(header);
        s.AppendLine();
        s.AppendLine(c, $"Each run: the scripted player of a profile plays the level headless at 1/60 s a frame, from the story's dismissal "
            + $"to the win (mode 2: the lock solved), the death or {minutes:0.##} game minutes (a loss by timeout). Times are game seconds; "
            + $"the win rate leaves out runs that ended in an error. Health is the median left over the wins; early deaths are within "
            + $"{EarlyDeathSeconds:0} s, early hits within {EarlyHitSeconds:0} s.");
        s.AppendLine();
        s.AppendLine("What the game aims for, at the normal DIFFICULTY: the newcomer wins level 1 of both modes in at least 90% of runs, "
            + "less and less often level by level (within the noise of 20 runs) down to between 30% and 70% on level 7, in a "
            + "median of 2 to 4 minutes on level 1 and 3 to 8 on level 7, with no death and no hit in the first 5 seconds; the "
            + "regular wins at least 80% of every level; the expert wins every run. On easy the newcomer wins at least 70% of every "
            + "level; on hard the expert still wins every run. The reports at easy and hard (`--setting`) sit beside this one: "
            + "docs/difficulty-easy.md and docs/difficulty-hard.md.");
        s.AppendLine();
        s.AppendLine("| mode | level | profile | runs | win rate | median win | p90 win | health | deaths < 10 s | hit < 5 s | timeouts | errors | main causes of death |");
        s.AppendLine("|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in Rows(jobs, complete))
        {
            s.AppendLine(c, $"| {r.Mode} | {r.Level} | {r.Profile} | {r.Runs} | {Percent(r.WinRate)} | {Secs(r.MedianWinSeconds)} | {Secs(r.P90WinSeconds)} "
                + $"| {Number(r.MedianWinHealth)} | {r.EarlyDeaths} | {r.EarlyHits} | {r.Timeouts} | {r.Errors} | {(r.Causes.Count == 0 ? "–" : string.Join(", ", r.Causes))} |");
        }
        var lost = complete.Where(r => r.Outcome is DifficultyOutcome.Loss or DifficultyOutcome.Timeout).ToList();
        if (lost.Count > 0)
        {
            s.AppendLine();
            s.AppendLine("## Runs not won");
            s.AppendLine();
            s.AppendLine(c, $"One alone plays again with its name's numbers, e.g. `{lost[0].Job.RepeatCommand(minutes)}`; "
                + $"its replay plays back headless with `dotnet run -c Release --project bench -- {DifficultyJob.ReplayOption} FILE`.");
            s.AppendLine();
            foreach (var r in lost)
            {
                var how = r.Outcome == DifficultyOutcome.Timeout ? "timed out" : $"lost to {Cause(r)}";
                s.AppendLine(c, $"- {r.Job.Name}: {how} after {r.Seconds:0} s, {r.Kills}/{r.TotalEnemies} kills, replay `{r.Replay ?? "not kept"}`");
            }
        }
        var errors = complete.Where(r => r.Outcome == DifficultyOutcome.Error).ToList();
        if (errors.Count > 0)
        {
            s.AppendLine();
            s.AppendLine("## Errors");
            s.AppendLine();
            foreach (var r in errors)
                s.AppendLine(c, $"- {r.Job.Name}: {r.Error}");
        }
        return s.ToString();
    }

    private static string Percent(float? v) => v is { } x ? string.Create(CultureInfo.InvariantCulture, $"{x * 100f:0}%") : "–";

    private static string Secs(float? v) => v is { } x ? string.Create(CultureInfo.InvariantCulture, $"{x:0} s") : "–";

    private static string Number(float? v) => v is { } x ? x.ToString("0", CultureInfo.InvariantCulture) : "–";
}

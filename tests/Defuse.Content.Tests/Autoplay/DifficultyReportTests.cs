using Defuse.Bench;

namespace Defuse.Content.Tests.Autoplay;

public sealed class DifficultyReportTests
{
    private static DifficultyJob Job(int run, string profile = "newcomer", int level = 3) => new(1, level, profile, run);

    private static DifficultyResult Win(int run, float seconds, float health, float? firstHit = null) =>
        new() { Job = Job(run), Outcome = DifficultyOutcome.Win, Seconds = seconds, Health = health, FirstHit = firstHit };

    private static DifficultyResult Loss(int run, float seconds, string killer, float? range, float? firstHit = null) =>
        new() { Job = Job(run), Outcome = DifficultyOutcome.Loss, Seconds = seconds, Killer = killer, Range = range, FirstHit = firstHit };

    /// <summary>
    /// Ten runs of one level and profile, one of which never came back from its worker: the win rate counts only the
    /// nine that finished, the times and health are the wins', a timeout is no death, and the causes are grouped by
    /// killer and ten-metre band, the most frequent first.
    /// </summary>
    [Fact]
    public void A_row_gathers_its_runs_and_a_run_without_a_result_is_an_error()
    {
        var jobs = Enumerable.Range(1, 10).Select(r => Job(r)).Append(Job(1, "expert")).ToList();
        var results = new List<DifficultyResult>
        {
            Win(1, 40f, 90f, firstHit: 3f),
            Win(2, 60f, 50f),
            Win(3, 50f, 70f),
            Win(4, 100f, 10f, firstHit: 4.9f),
            Loss(5, 8f, "rifleman", 24f, firstHit: 1f),
            Loss(6, 30f, "rifleman", 29.9f),
            Loss(7, 9.5f, "turret", 3f),
            Loss(8, 12f, "unknown", null, firstHit: 5f),
            new() { Job = Job(9), Outcome = DifficultyOutcome.Timeout, Seconds = 900f, FirstHit = 2f },
            new() { Job = Job(1, "expert"), Outcome = DifficultyOutcome.Win, Seconds = 30f, Health = 100f },
        };

        var rows = DifficultyReport.Rows(jobs, results);

        Assert.Equal(["newcomer", "expert"], rows.Select(r => r.Profile));
        var row = rows[0];
        Assert.Equal((10, 4, 4, 1, 1), (row.Runs, row.Wins, row.Losses, row.Timeouts, row.Errors));
        Assert.Equal(4f / 9f, row.WinRate!.Value, 4);
        Assert.Equal(55f, row.MedianWinSeconds);
        Assert.Equal(100f, row.P90WinSeconds);
        Assert.Equal(60f, row.MedianWinHealth);
        Assert.Equal(2, row.EarlyDeaths);
        Assert.Equal(4, row.EarlyHits);
        Assert.Equal(["rifleman 20-30 m ×2", "turret 0-10 m ×1", "unknown ×1"], row.Causes);

        var report = DifficultyReport.Markdown(jobs, results, "header", 15f);
        Assert.Contains("- m1-l3-newcomer-run10: its worker gave no result", report, StringComparison.Ordinal);
        Assert.Contains("- m1-l3-newcomer-run9: timed out after 900 s", report, StringComparison.Ordinal);
        Assert.Contains("| 1 | 3 | expert | 1 | 100% | 30 s | 30 s | 100 |", report, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new float[0], null, null)]
    [InlineData(new[] { 7f }, 7f, 7f)]
    [InlineData(new[] { 4f, 1f, 3f, 2f }, 2.5f, 4f)]
    [InlineData(new[] { 10f, 9f, 8f, 7f, 6f, 5f, 4f, 3f, 2f, 1f }, 5.5f, 9f)]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f }, 6f, 10f)]
    public void Median_and_ninetieth_percentile_of_unsorted_times(float[] values, float? median, float? p90)
    {
        Assert.Equal(median, DifficultyReport.Median(values));
        Assert.Equal(p90, DifficultyReport.Percentile(values, 0.9f));
    }

    /// <summary>
    /// What a worker writes is what the parent reads back, nulls and all; anything else the worker prints is not
    /// taken for a result.
    /// </summary>
    [Fact]
    public void A_result_line_reads_back_whole_and_other_lines_are_not_results()
    {
        var loss = Loss(5, 8.25f, "mounted gunner", 14.5f) with { Health = -0.5f, Kills = 3, TotalEnemies = 21, Replay = "r/m1-l3-newcomer-run5.replay" };
        var won = Win(2, 60f, 50f);

        Assert.Equal(loss, DifficultyResult.FromJson(loss.ToJson()));
        Assert.Equal(won, DifficultyResult.FromJson(won.ToJson()));
        Assert.Null(DifficultyResult.FromJson("warn: a soldier has no gun"));
        Assert.Null(DifficultyResult.FromJson("{ not json"));
    }

    /// <summary>A run's name gives its run back (a kept replay is played from its file's name), and its seed does not depend on the process.</summary>
    [Fact]
    public void A_run_is_named_and_seeded_by_its_mode_level_profile_and_number()
    {
        var job = new DifficultyJob(2, 7, "regular", 13);

        Assert.Equal("m2-l7-regular-run13", job.Name);
        Assert.Equal(job, DifficultyJob.Parse(job.Name));
        Assert.Null(DifficultyJob.Parse("replay-3"));
        Assert.Null(DifficultyJob.Parse("m2-lx-regular-run13"));
        // A fixed hash of the name, not the runtime's string hash, which changes from one process to the next.
        Assert.Equal(407323919, new DifficultyJob(1, 1, "expert", 1).Seed);
        Assert.NotEqual(job.Seed, (job with { Run = 14 }).Seed);
    }
}

using System.Diagnostics;
using System.Text.Json;

namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// A copy of the game killed at any moment while it saves leaves a file that reads back whole and holds a value it
/// had confirmed (or the one it was saving), and its lock does not stop the next copy from starting.
/// </summary>
public sealed class KilledWriterTests : IDisposable
{
    private const int Folders = 4;
    private const int KillsPerFolder = 55;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "defuse-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    private sealed record Tally(int Kills, int FilesChecked, int ValuesLost, List<string> Faults);

    [Fact]
    public void A_writer_killed_at_random_moments_never_leaves_a_damaged_file_or_loses_a_confirmed_value()
    {
        var tallies = new Tally[Folders];
        Parallel.For(0, Folders, i => tallies[i] = KillRepeatedly(Path.Combine(_root, "f" + i), seed: 1000 + i));

        var kills = tallies.Sum(t => t.Kills);
        var checkedFiles = tallies.Sum(t => t.FilesChecked);
        var lost = tallies.Sum(t => t.ValuesLost);
        var faults = tallies.SelectMany(t => t.Faults).ToList();
        Console.WriteLine($"killed writers: {kills}, files checked: {checkedFiles}, confirmed values lost: {lost}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(0, lost);
        Assert.True(kills >= 200, $"only {kills} kills were made");
        Assert.Equal(kills, checkedFiles);
    }

    private static Tally KillRepeatedly(string folder, int seed)
    {
        var random = new Random(seed);
        var faults = new List<string>();
        int kills = 0, files = 0, lost = 0;
        var confirmed = 0; // the highest value any writer in this folder confirmed
        var onDisk = 0;    // the value the file held after the last kill
        var checkOnDisk = 0; // and its check, which the next writer starts from until it saves its own
        for (var round = 0; round < KillsPerFolder && faults.Count == 0; round++)
        {
            // Some writers die while still starting, most somewhere in the middle of a save.
            var linesBeforeKill = random.Next(-1, 40);
            var first = onDisk + 1;
            using var child = StartWriter(folder, first);
            if (linesBeforeKill >= 0)
            {
                var greeting = child.StandardOutput.ReadLine();
                if (greeting != "ready")
                {
                    child.WaitForExit();
                    faults.Add($"{folder} round {round}: the writer did not start ({greeting}; {child.StandardError.ReadToEnd().Trim()})");
                    break;
                }
                for (var n = 0; n < linesBeforeKill; n++)
                    confirmed = int.Parse(child.StandardOutput.ReadLine()!, System.Globalization.CultureInfo.InvariantCulture);
                // A little more spin so the kill falls anywhere within a save, not just after a line is printed.
                Thread.SpinWait(random.Next(0, 200_000));
            }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            kills++;
            // Whatever the writer printed before it died was confirmed too; a line cut short by the kill was not.
            var rest = child.StandardOutput.ReadToEnd();
            var complete = rest.LastIndexOf('\n');
            foreach (var line in rest[..(complete + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line != "ready")
                    confirmed = Math.Max(confirmed, int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
            }

            var path = Path.Combine(folder, IntStore.FileName);
            files++;
            if (!File.Exists(path))
            {
                if (confirmed > 0)
                    faults.Add($"{folder} round {round}: the file is gone after {confirmed} was confirmed");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                var value = doc.RootElement.GetProperty("value").GetInt32();
                var check = doc.RootElement.TryGetProperty("check", out var c) ? c.GetInt32() : 0;
                if (value < confirmed)
                    lost += confirmed - value;
                if (value > confirmed + 1)
                    faults.Add($"{folder} round {round}: the file holds {value}, never written (last confirmed {confirmed})");
                // A writer's saves hold (value, -value) or (value, -(value - 1)); its very first save still carries the
                // check it loaded, from the file an earlier writer was killed over.
                var whole = check == -value || check == -(value - 1) || (value == first && check == checkOnDisk);
                if (!whole)
                    faults.Add($"{folder} round {round}: the file mixes two saves (value {value}, check {check})");
                if (value >= onDisk)
                    checkOnDisk = check;
                onDisk = Math.Max(onDisk, value);
                confirmed = Math.Max(confirmed, value);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                faults.Add($"{folder} round {round}: the file does not read back ({e.Message})");
            }
            if (Directory.GetFiles(folder, IntStore.FileName + ".damaged-*").Length > 0)
                faults.Add($"{folder} round {round}: a writer set the file aside as damaged");
        }
        return new Tally(kills, files, lost, faults);
    }

    private static Process StartWriter(string folder, int firstValue)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Defuse.StoreWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(firstValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start)!;
    }
}

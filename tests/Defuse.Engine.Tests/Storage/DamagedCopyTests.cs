/*
 * Runs a headless game on a temporary folder whose progress file is damaged and checks the
 * .damaged-N copies left beside it. A test writes the file, calls Start, which steps the game
 * twice and returns the log lines about partial damage, and then compares what is on disk. The
 * constructor makes the folder and Dispose deletes it.
 */
namespace Defuse.Engine.Tests.Storage;

/// <summary>A damaged progress file is kept aside once however often the game starts on it, and only the last few copies stay.</summary>
public sealed class DamagedCopyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-copies-" + Guid.NewGuid().ToString("N"));

    public DamagedCopyTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, IntStore.FileName);

    private string[] Aside => [.. Directory.GetFiles(_folder, IntStore.FileName + ".damaged-*").Order(StringComparer.Ordinal)];

    private List<string> Start()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { DataFolder = _folder });
        host.Step(2);
        return [.. host.Log.Lines.Where(l => l.Contains("partly damaged", StringComparison.Ordinal))];
    }

    [Fact]
    public void A_partly_damaged_file_left_as_it_is_is_copied_aside_once_over_many_starts()
    {
        const string damaged = "{\"Level\": 3, \"weapon\": \"two\"}";
        File.WriteAllText(FilePath, damaged);
        for (var start = 0; start < 4; start++)
        {
            // All four starts must warn exactly once and name the same .damaged-1, although the
            // file stays damaged throughout.
            var said = Assert.Single(Start());
            Assert.Contains(FilePath + ".damaged-1", said, StringComparison.Ordinal);
        }
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Aside)));
        Assert.Equal(damaged, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Only_the_last_few_copies_are_kept_and_numbering_goes_on_after_the_highest()
    {
        for (var n = 1; n <= 8; n++)
            File.WriteAllText($"{FilePath}.damaged-{n}", "old " + n);
        File.WriteAllText(FilePath, "{ not json");
        Start();
        // Copies 1 to 8 plus the new 9 make nine; with 5 kept and 4 gone, 5 to 9 remain, so the
        // numbers below hold only while KeptAside is 5.
        Assert.Equal(AtomicFile.KeptAside, Aside.Length);
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".damaged-9"));
        Assert.Equal("old 5", File.ReadAllText(FilePath + ".damaged-5"));
        Assert.False(File.Exists(FilePath + ".damaged-4"));
    }
}

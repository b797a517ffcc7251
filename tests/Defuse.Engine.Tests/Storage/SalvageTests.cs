namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// A progress file that small damage has spoiled gives back every pair it still holds whole, and says in the log
/// what was recovered, what was lost, and any name that is there twice or is not the game's.
/// </summary>
public sealed class SalvageTests : IDisposable
{
    private static readonly string[] Known =
        ["Level", "LevelM2", "levelConditions", "levelConditionsM2", "weapon", "Consent", "ConsentSet", "Policy", "Rate", "Coins", "Mode", "ChosenWeapon"];

    private static readonly (string Key, int Value)[] Progress =
    [
        ("Consent", 1), ("ConsentSet", 1), ("Level", 7), ("LevelM2", 4), ("Policy", 1), ("Rate", 1),
        ("levelConditions", 6), ("levelConditionsM2", 3), ("weapon", 5),
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-salvage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string FilePath => Path.Combine(_folder, IntStore.FileName);

    /// <summary>The file as the game writes it with all nine keys of a player well on.</summary>
    private string WrittenFile()
    {
        using (var store = new IntStore(_folder, new Logger(), Known))
        {
            foreach (var (key, value) in Progress)
                store.SetInt(key, value);
        }
        return File.ReadAllText(FilePath);
    }

    /// <summary>Name, damage, the key it loses (or none), whether the file still parses, and what the log must say besides.</summary>
    public static TheoryData<string, Func<string, string>, string, bool, string> Damages => new()
    {
        { "the closing brace cut", f => f[..f.LastIndexOf('}')], "", false, "" },
        { "a comma lost", f => f.Replace("\"Level\": 7,", "\"Level\": 7", StringComparison.Ordinal), "", false, "" },
        { "a digit turned to a letter", f => f.Replace("\"LevelM2\": 4", "\"LevelM2\": x", StringComparison.Ordinal), "LevelM2", false, "" },
        { "a quote lost", f => f.Replace("\"Policy\"", "Policy\"", StringComparison.Ordinal), "Policy", false, "" },
        // The last value, cut after its digit, may have had more digits: it is not trusted.
        { "cut right after the last digit", f => f[..(f.IndexOf("\"weapon\": 5", StringComparison.Ordinal) + 11)], "weapon", false, "" },
        { "a damaged name in a broken file", f => f.Replace("\"Rate\"", "\"Rafe\"", StringComparison.Ordinal)[..f.LastIndexOf('}')], "Rate", false, "'Rafe' is not a name the game stores" },
        { "a name damaged into another", f => f.Replace("\"LevelM2\"", "\"Level\"", StringComparison.Ordinal), "LevelM2", true, "'Level' is there 2 times (7, 4); 7 is kept" },
        { "a damaged name", f => f.Replace("\"LevelM2\"", "\"LevelMZ\"", StringComparison.Ordinal), "LevelM2", true, "'LevelMZ' is not a name the game stores" },
        { "a stray copy out of place", f => f.Replace("{", "{\"Level\": 2,", StringComparison.Ordinal), "", true, "'Level' is there 2 times (2, 7); 7 is kept" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Every_whole_pair_is_kept_and_the_log_says_what_was_lost(string name, Func<string, string> damage, string lost, bool parses, string note)
    {
        var damaged = damage(WrittenFile());
        File.WriteAllText(FilePath, damaged);
        var expected = string.Join(' ', Progress.Where(p => p.Key != lost).Select(p => $"{p.Key}={p.Value}"));
        var sink = new MemorySink();
        using (var store = new IntStore(_folder, new Logger(sink), Known))
        {
            Assert.Equal(expected, Described(store));
            var warning = Assert.Single(sink.Lines, l => l.Contains(IntStore.FileName, StringComparison.Ordinal));
            Assert.Contains(note, warning, StringComparison.Ordinal);
            var aside = Assert.Single(Directory.GetFiles(_folder, IntStore.FileName + ".damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            if (!parses)
            {
                // The names that came back and those that did not, the ones never stored among them.
                var missing = string.Join(", ", Known.Where(k => k == lost || Progress.All(p => p.Key != k)).Order(StringComparer.Ordinal));
                Assert.Contains("recovered " + expected.Replace(" ", ", ", StringComparison.Ordinal) + "; lost or never stored " + missing + ";", warning, StringComparison.Ordinal);
            }
            Assert.Equal(SaveTrouble.None, store.Trouble);
        }
        if (parses)
            return;
        // What was recovered was written back at once: the next start reads it with nothing to say.
        var quiet = new MemorySink();
        using var again = new IntStore(_folder, new Logger(quiet), Known);
        Assert.True(expected == Described(again), name);
        Assert.Empty(quiet.Lines);
    }

    private static string Described(IntStore store) =>
        string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
}

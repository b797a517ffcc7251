/*
 * Exercises the integer store against real files: values kept across a reopen, damaged files set
 * aside, and a folder that can't be made. Each test works in a temporary folder of its own, and
 * the stores report to the memory log that the assertions read. Open can be called again on the
 * same folder to play the part of a later run.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; the test or the store creates the folder. The fresh identifier
    /// keeps tests from meeting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemorySink _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private IntStore Open() => new(_folder, new Logger(_log));

    [Fact]
    public void Values_survive_a_restart_and_a_missing_key_reads_zero()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("Level"));
        store.SetInt("Level", 3);
        // Covers a negative value, and the next key differs from "Level" only in case, so keys
        // must be case-sensitive.
        store.SetInt("levelConditions", -7);
        store.SetInt("level", 9);
        // Let go, as a game that ends does: a store still open would be another copy of the game.
        store.Dispose();

        using var again = Open();
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Equal(-7, again.GetInt("levelConditions"));
        Assert.Equal(9, again.GetInt("level"));
        Assert.Equal(0, again.GetInt("weapon"));
        Assert.False(again.HasKey("weapon"));
        // No temporary file may be left beside the saved one.
        Assert.False(File.Exists(again.FilePath + ".tmp"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The cases are a cut-off object, an array at the root, a string value, a fraction, a number
    /// above the int limit of 2147483647, and text that isn't JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Level\": \"three\"}")]
    [InlineData("{\"Level\": 3.5}")]
    [InlineData("{\"Level\": 99999999999}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, IntStore.FileName);
        File.WriteAllText(path, content);

        var store = Open();
        Assert.Equal(0, store.GetInt("Level"));
        var aside = Assert.Single(Directory.GetFiles(_folder, IntStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));

        // The game goes on saving into a fresh file, and the damaged copy is kept.
        store.SetInt("Level", 2);
        // The first store has not been disposed, so the value must have reached the file during
        // SetInt.
        Assert.Equal(2, Open().GetInt("Level"));
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_game_playing_from_memory_with_one_log_line()
    {
        // A file where the folder should be cannot be created as a folder, even for a privileged user.
        File.WriteAllText(_folder, "not a folder");
        try
        {
            var store = new IntStore(Path.Combine(_folder, "defuse"), new Logger(_log));
            store.SetInt("Level", 4);
            store.SetInt("LevelM2", 2);
            store.SetInt("Level", 5);

            Assert.Equal(5, store.GetInt("Level"));
            Assert.Equal(2, store.GetInt("LevelM2"));
            // Three writes were made, yet the trouble is logged once.
            Assert.Single(_log.Lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));
            Assert.Equal(SaveTrouble.CannotWrite, store.Trouble);
        }
        finally
        {
            // Dispose looks for a directory and would leave this plain file behind, so it is
            // deleted here, even when an assertion fails.
            File.Delete(_folder);
        }
    }
}

namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// Who may write a data folder: the one store that holds its lock file. Another copy still reads the progress and
/// never writes or sets aside anything; a lock file that is only a link to nowhere is nobody's.
/// </summary>
public sealed class FolderClaimTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-claim-" + Guid.NewGuid().ToString("N"));

    public FolderClaimTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, IntStore.FileName);

    private string LockPath => Path.Combine(_folder, FolderLock.FileName);

    [Theory]
    [InlineData("/nonexistent-defuse-folder/lock")]
    [InlineData("gone")]
    [InlineData(FolderLock.FileName)]
    public void A_lock_link_that_leads_nowhere_does_not_claim_another_copy_is_running(string target)
    {
        if (OperatingSystem.IsWindows())
            return;
        File.WriteAllText(FilePath, "{\"Level\": 3}");
        File.CreateSymbolicLink(LockPath, target);
        var sink = new MemorySink();
        using (var store = new IntStore(_folder, new Logger(sink)))
        {
            Assert.False(store.HeldElsewhere);
            Assert.Equal(SaveTrouble.None, store.Trouble);
            Assert.DoesNotContain(sink.Lines, l => l.Contains("another copy", StringComparison.Ordinal));
            store.SetInt("Level", 4);
            // The lock is a file of the folder's own now, and it works as one.
            Assert.Null(new FileInfo(LockPath).LinkTarget);
            using var second = new IntStore(_folder, new Logger());
            Assert.True(second.HeldElsewhere);
        }
        Assert.Contains("\"Level\": 4", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_store_on_a_held_folder_reads_the_progress_and_changes_no_file()
    {
        // Damaged, so a holder would set it aside and write it again.
        const string damaged = "{\n  \"Level\": 5,\n  \"LevelM2\": 2,\n  \"weap";
        File.WriteAllText(FilePath, "{\"Level\": 5}");
        using var first = new IntStore(_folder, new Logger());
        File.WriteAllText(FilePath, damaged);

        var sink = new MemorySink();
        using (var second = new IntStore(_folder, new Logger(sink)))
        {
            Assert.True(second.HeldElsewhere);
            Assert.Equal(SaveTrouble.HeldElsewhere, second.Trouble);
            Assert.Equal((5, 2), (second.GetInt("Level"), second.GetInt("LevelM2")));
            second.SetInt("Level", 6);
            Assert.Equal(6, second.GetInt("Level"));
            Assert.Contains(sink.Lines, l => l.Contains("another copy of the game is running", StringComparison.Ordinal));
        }
        Assert.Equal(damaged, File.ReadAllText(FilePath));
        Assert.Equal([FilePath, LockPath], Directory.GetFiles(_folder).Order(StringComparer.Ordinal));

        // Once the holder lets go, the next store takes the folder.
        first.Dispose();
        using var next = new IntStore(_folder, new Logger());
        Assert.False(next.HeldElsewhere);
    }
}

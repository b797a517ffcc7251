/*
 * Puts a damaged, unreadable or already claimed progress file in a temporary folder, opens it
 * through a headless host or directly through IntStore, and checks the values, the log and the
 * files left behind. The table in Files drives the main test, while a seeded random test tries
 * many small damages to a file the store wrote itself. One test starts a separate process to hold
 * the folder and then kills it. A store has to be disposed before the next one opens the same
 * folder for writing, so the order of the using blocks and explicit Dispose calls matters.
 */
using System.Diagnostics;
using System.Text;

namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// Whatever has happened to the progress file, the game starts: good values are kept, the original is kept (moved
/// or copied aside, or left where it is when it cannot be read), and the game never writes over a file it could not read.
/// </summary>
public sealed class DamagedFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-damage-" + Guid.NewGuid().ToString("N"));

    public DamagedFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            // One test strips a file of all permissions, so access is given back before the folder
            // is deleted. The execute bit is there for directories, which cannot be entered
            // without it. Windows is skipped because SetUnixFileMode is not supported there.
            foreach (var entry in Directory.EnumerateFileSystemEntries(_folder, "*", SearchOption.AllDirectories))
            {
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Directory.Delete(_folder, recursive: true);
        }
    }

    private string FilePath => Path.Combine(_folder, IntStore.FileName);

    private string[] Aside => Directory.GetFiles(_folder, IntStore.FileName + ".damaged-*");

    public enum Outcome
    {
        /// <summary>Read as it is, nothing said, nothing set aside.</summary>
        Read,
        /// <summary>The good values kept, a copy of the original set aside.</summary>
        PartlyRead,
        /// <summary>Moved aside whole; the game starts from defaults and saves afresh.</summary>
        MovedAside,
        /// <summary>Not JSON any more, but whole pairs recovered: a copy of the original set aside, the file written again with them.</summary>
        Salvaged,
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Join(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// A row holds a name, the raw bytes, the expected outcome and the values that must survive,
    /// written as key=value pairs in ordinal key order with one space between them, or an empty
    /// string for none. In "too large", 99999999999 is beyond the int maximum of 2147483647, so
    /// Weapon is dropped while Level and LevelM2 stay. "oversized" is well-formed JSON padded with
    /// 1,100,000 spaces, and is still moved aside whole because of its length.
    /// </summary>
    public static TheoryData<string, byte[], Outcome, string> Files => new()
    {
        { "plain", Bytes("{\"Level\": 3, \"Weapon\": 2}"), Outcome.Read, "Level=3 Weapon=2" },
        { "byte-order mark", Join([0xEF, 0xBB, 0xBF], Bytes("{\"Level\": 3, \"Weapon\": 2}")), Outcome.Read, "Level=3 Weapon=2" },
        { "empty", [], Outcome.MovedAside, "" },
        { "truncated", Bytes("{\"Level\": 3, \"Weap"), Outcome.Salvaged, "Level=3" },
        { "garbage", [0x00, 0x01, 0x9C, 0x42, 0xFF], Outcome.MovedAside, "" },
        { "not an object", Bytes("[1, 2, 3]"), Outcome.MovedAside, "" },
        { "a float", Bytes("{\"Level\": 3, \"Weapon\": 2.5}"), Outcome.PartlyRead, "Level=3" },
        { "a string", Bytes("{\"Level\": \"three\", \"Weapon\": 2}"), Outcome.PartlyRead, "Weapon=2" },
        { "too large", Bytes("{\"Level\": 3, \"Weapon\": 99999999999, \"LevelM2\": -4}"), Outcome.PartlyRead, "Level=3 LevelM2=-4" },
        { "null, true, object", Bytes("{\"a\": null, \"b\": true, \"c\": {}, \"Level\": 1}"), Outcome.PartlyRead, "Level=1" },
        { "lone surrogate in a key", Bytes("{\"\\ud800x\": 1, \"Level\": 3}"), Outcome.PartlyRead, "Level=3" },
        { "invalid UTF-8 in a key", Join(Bytes("{\"Le"), [0xC3], Bytes("vel\": 3, \"Weapon\": 2}")), Outcome.Salvaged, "Weapon=2" },
        { "encoded surrogate in a key", Join(Bytes("{\""), [0xED, 0xA0, 0x80], Bytes("\": 3, \"Weapon\": 2}")), Outcome.Salvaged, "Weapon=2" },
        { "oversized", Join(Bytes("{\"Level\": 3"), Bytes(new string(' ', 1_100_000)), Bytes("}")), Outcome.MovedAside, "" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_keeps_the_good_values_and_keeps_the_original(string name, byte[] content, Outcome outcome, string kept)
    {
        File.WriteAllBytes(FilePath, content);
        using (var host = HeadlessHost.StartEmpty(new HeadlessOptions { DataFolder = _folder }))
        {
            host.Step(3);
            var store = host.Runtime.Store;
            // Sorting by ordinal key makes the text independent of the order in which the store
            // lists its values, and gives the same form as the last column of Files.
            Assert.Equal(kept, string.Join(' ', store.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
            var warnings = host.Log.Lines.Where(l => l.Contains(IntStore.FileName, StringComparison.Ordinal)).ToList();
            switch (outcome)
            {
                case Outcome.Read:
                    Assert.Empty(Aside);
                    Assert.Empty(warnings);
                    break;
                case Outcome.PartlyRead:
                    Assert.Equal(content, File.ReadAllBytes(Assert.Single(Aside)));
                    Assert.Single(warnings, l => l.Contains("partly damaged", StringComparison.Ordinal));
                    break;
                case Outcome.MovedAside:
                    Assert.Equal(content, File.ReadAllBytes(Assert.Single(Aside)));
                    // Three steps have run by now, so this also shows that the game does not write
                    // a new file until something is saved.
                    Assert.False(File.Exists(FilePath), name);
                    Assert.Single(warnings, l => l.Contains(Aside[0], StringComparison.Ordinal));
                    break;
                case Outcome.Salvaged:
                    Assert.Equal(content, File.ReadAllBytes(Assert.Single(Aside)));
                    // The log separates pairs with a comma and a space, so an expected "A=1 B=2"
                    // is looked for as "recovered A=1, B=2". The same line must also name the
                    // copy, so that a player can find the original.
                    Assert.Single(warnings, l => l.Contains("recovered " + kept.Replace(" ", ", ", StringComparison.Ordinal), StringComparison.Ordinal) && l.Contains(Aside[0], StringComparison.Ordinal));
                    // What was recovered is on disk already, before anything else is saved.
                    using (var written = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath)))
                        Assert.Equal(kept, string.Join(' ', written.RootElement.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetInt32()}")));
                    break;
            }
            // Saving must work again after each kind of damage. Disposing the store ends its hold
            // on the folder, so the store opened below reads from disk what this one saved.
            store.SetInt("Saved", 7);
            store.Dispose();
        }
        // The next start reads what was saved, with nothing left to complain about.
        using var again = new IntStore(_folder, new Logger());
        Assert.Equal(7, again.GetInt("Saved"));
        // Splitting an empty string gives one empty entry; removing it makes the loop run zero
        // times for rows that keep nothing. Only the presence of the keys is checked here, as
        // their values were compared above.
        foreach (var pair in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(again.HasKey(pair.Split('=')[0]), pair);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_where_it_is_and_never_written_over()
    {
        // A folder where the file should be cannot be read as a file even by a privileged user.
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "kept");
        var sink = new MemorySink();
        using (var store = new IntStore(_folder, new Logger(sink)))
        {
            Assert.True(store.MemoryOnly);
            Assert.Equal(SaveTrouble.CannotRead, store.Trouble);
            // Setting a value still works without a usable file: it is held in memory and read
            // back from there, and the checks after the block show that nothing on disk changed.
            store.SetInt("Level", 4);
            Assert.Equal(4, store.GetInt("Level"));
            Assert.Single(sink.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal) && l.Contains("plays from memory", StringComparison.Ordinal));
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(FilePath, "inside")));
        Assert.Empty(Aside);
    }

    [Fact]
    public void A_file_without_read_permission_is_left_where_it_is_and_never_written_over()
    {
        if (OperatingSystem.IsWindows())
            return;
        File.WriteAllText(FilePath, "{\"Level\": 3}");
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        // Permission bits do not stop a privileged user, so the test tries to open the file
        // instead of trusting the mode it has just set.
        if (CanStillRead(FilePath))
        {
            // Running as a privileged user, who reads it regardless: the folder-in-place-of-the-file case covers this.
            Console.WriteLine("skipped: a file with no permissions is still readable by this user (root)");
            return;
        }
        var sink = new MemorySink();
        using (var store = new IntStore(_folder, new Logger(sink)))
        {
            Assert.True(store.MemoryOnly);
            store.SetInt("Level", 9);
            Assert.Single(sink.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));
        }
        // The test itself needs read access again to compare the content, and it must wait until
        // the store is disposed, so that a write made on closing would show up too.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"Level\": 3}", File.ReadAllText(FilePath));
        Assert.Empty(Aside);
    }

    /// <summary>
    /// Only a refusal of access counts as unreadable. Another failure, such as a missing file, is
    /// passed on and fails the test instead of being taken for a lack of permission.
    /// </summary>
    private static bool CanStillRead(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void Every_one_or_two_byte_damage_of_a_real_file_starts_the_game_and_keeps_the_original()
    {
        var sink = new MemorySink();
        using (var writer = new IntStore(_folder, new Logger(sink)))
        {
            // The values follow from the key lengths: "Gold" gives 4 * 37 - 100 = 48 and
            // "levelConditions" gives 15 * 37 - 100 = 455.
            foreach (var key in new[] { "Level", "LevelM2", "levelConditions", "weapon", "Gold", "Kills" })
                writer.SetInt(key, key.Length * 37 - 100);
        }
        var original = File.ReadAllBytes(FilePath);
        // The fixed seed repeats the same damages on each run, so the trial number in a failure
        // message is enough to find the case again.
        var random = new Random(2024);
        for (var trial = 0; trial < 2000; trial++)
        {
            // Copies from the trial before must go, or the numbering would carry on after them and
            // .damaged-1 would hold an older file. The previous store is already disposed, as its
            // using ends with the loop body.
            foreach (var stale in Directory.GetFiles(_folder))
                File.Delete(stale);
            var damaged = (byte[])original.Clone();
            // The upper bound of Next is exclusive, so n starts at 1 or 2. Both writes may hit the
            // same byte or put back the value it had, so a trial can leave the file intact.
            for (var n = random.Next(1, 3); n > 0; n--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(FilePath, damaged);

            using var store = new IntStore(_folder, new Logger(sink));
            store.SetInt("Saved", trial);
            var kept = File.Exists(FilePath + ".damaged-1") ? File.ReadAllBytes(FilePath + ".damaged-1") : null;
            // If a copy exists, it must equal the damaged bytes exactly. If none exists, the store
            // must hold at least six values, counted after Saved was set. A digit changed from 85
            // to 95 still reads well, so no copy is demanded for it.
            Assert.True(kept is null ? store.Values.Count >= 6 : kept.SequenceEqual(damaged), $"trial {trial}: the original was lost");
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_plays_from_memory_and_a_killed_copy_does_not_block_the_next()
    {
        File.WriteAllText(FilePath, "{\"value\": 1}");
        using var other = StartWriter();
        // ReadLine blocks until the other process has printed its line, so the second store is
        // opened only after that. If the process ends without printing, the result is null and the
        // test fails here.
        Assert.Equal("ready", other.StandardOutput.ReadLine());

        var sink = new MemorySink();
        using (var second = new IntStore(_folder, new Logger(sink)))
        {
            Assert.True(second.MemoryOnly);
            Assert.Single(sink.Lines, l => l.Contains("another copy of the game is running", StringComparison.Ordinal));
            second.SetInt("mine", 5);
        }
        // Kill only asks for the end of the process. Waiting for its exit makes sure that it no
        // longer writes the file or holds the folder when the next store opens.
        other.Kill(entireProcessTree: true);
        other.WaitForExit();
        Assert.DoesNotContain("mine", File.ReadAllText(FilePath), StringComparison.Ordinal);

        using var next = new IntStore(_folder, new Logger(sink));
        Assert.False(next.MemoryOnly);
        next.SetInt("mine", 6);
        // Disposed by hand because the using would act only at the end of the method, while the
        // last store has to find the value on disk.
        next.Dispose();
        using var last = new IntStore(_folder, new Logger());
        Assert.Equal(6, last.GetInt("mine"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_where_the_system_allows()
    {
        // Flush reports by its result whether the folder was flushed: true on Linux and macOS,
        // false on other systems. A missing folder also gives false and not an exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), DirectorySync.Flush(_folder));
        Assert.False(DirectorySync.Flush(Path.Combine(_folder, "missing")));
    }

    private Process StartWriter()
    {
        // An unset or empty DOTNET_HOST_PATH falls back to the dotnet command found on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            // The caller waits for a line on standard output, and redirection requires
            // UseShellExecute to be false.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes its entries itself, so a temporary path with spaces stays one
        // argument.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Defuse.StoreWriter.dll"));
        start.ArgumentList.Add(_folder);
        start.ArgumentList.Add("2");
        return Process.Start(start)!;
    }
}

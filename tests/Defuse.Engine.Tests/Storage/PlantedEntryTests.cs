/*
 * Plants a named pipe, a link to a pipe or a link to a device at a path the engine is about to
 * open, lets the engine read or write there, then checks both the log and the disk. Plant makes
 * the entry and answers false where the platform cannot, which ends that case early. WithinSeconds
 * runs the risky reads on another task under a deadline. Two fresh temp folders serve each test:
 * _folder holds the path under test and _outside holds link targets, so a write that went through
 * a link would show there.
 */
using System.Diagnostics;

namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// Something other than a file planted where the game keeps one (a named pipe, a link to a device or to a pipe, a
/// link to someone else's file): the game starts, says so once, reads nothing through it and writes nothing through it.
/// </summary>
public sealed class PlantedEntryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-planted-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside = Path.Combine(Path.GetTempPath(), "defuse-planted-target-" + Guid.NewGuid().ToString("N"));

    public PlantedEntryTests()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(_outside);
    }

    public void Dispose()
    {
        // The recursive delete removes links themselves and does not follow them, so a link to
        // /dev/zero or into _outside is only unlinked here.
        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    public enum Planted
    {
        Pipe,
        LinkToZeroDevice,
        LinkToPipe,
    }

    /// <summary>Makes a named pipe; false where there is no mkfifo.</summary>
    internal static bool MakePipe(string path)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/mkfifo"))
            return false;
        using var mkfifo = Process.Start("/usr/bin/mkfifo", [path]);
        // ExitCode can be read only after the process has ended, hence the wait first.
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    private bool Plant(Planted planted, string path)
    {
        // A link needs a target before it is useful, so LinkToPipe first makes the pipe in
        // _outside and then links to it; LinkToZeroDevice takes the default branch.
        switch (planted)
        {
            case Planted.Pipe:
                return MakePipe(path);
            case Planted.LinkToPipe:
                var pipe = Path.Combine(_outside, "pipe");
                if (!MakePipe(pipe))
                    return false;
                File.CreateSymbolicLink(path, pipe);
                return true;
            default:
                if (!File.Exists("/dev/zero"))
                    return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
        }
    }

    /// <summary>
    /// Runs <paramref name="start"/> with a deadline: a reader stuck opening a pipe would otherwise hang the test run.
    /// A stuck reader is let go by opening the pipe for writing.
    /// </summary>
    private static void WithinSeconds(Action start, string pipe)
    {
        var run = Task.Run(start);
        // Wait rethrows whatever the action threw, so an assert that fails inside the action still
        // fails the test from this line.
        if (run.Wait(TimeSpan.FromSeconds(20)))
            return;
        // The entry may have been moved away by now; without this check the write would create an
        // ordinary file at that path.
        if (File.Exists(pipe))
            File.WriteAllText(pipe, "");
        Assert.Fail("the start waited on the named pipe");
    }

    [Theory]
    [InlineData(Planted.Pipe)]
    [InlineData(Planted.LinkToZeroDevice)]
    [InlineData(Planted.LinkToPipe)]
    public void Progress_that_is_not_a_file_is_set_aside_with_one_warning_and_the_game_saves_afresh(Planted planted)
    {
        var path = Path.Combine(_folder, IntStore.FileName);
        if (!Plant(planted, path))
            return;
        // The host lives only inside the action, so it is disposed before the checks below look at
        // the file.
        WithinSeconds(() =>
        {
            using var host = HeadlessHost.StartEmpty(new HeadlessOptions { DataFolder = _folder });
            host.Step(3);
            Assert.False(host.Runtime.Store.MemoryOnly);
            // Single makes a repeated warning fail as surely as a missing one.
            Assert.Single(host.Log.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("not a file", StringComparison.Ordinal));
            host.Runtime.Store.SetInt("Level", 2);
        }, path);
        Assert.Equal(FileReadOutcome.Read, SafeFile.Read(path).Outcome);
        // LinkTarget is null for anything that is not a link, pipes included, so it takes the Read
        // outcome above as well to show that a plain file now stands here.
        Assert.Null(new FileInfo(path).LinkTarget);
        // A second store has only the disk to go by, so the 2 must have been saved.
        Assert.Equal(2, new IntStore(_folder, new Logger()).GetInt("Level"));
    }

    [Theory]
    [InlineData(Planted.Pipe)]
    [InlineData(Planted.LinkToZeroDevice)]
    [InlineData(Planted.LinkToPipe)]
    public void A_settings_file_that_is_not_a_file_is_ignored_with_one_warning(Planted planted)
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        if (!Plant(planted, path))
            return;
        var sink = new MemorySink();
        GameSettings? read = null;
        WithinSeconds(() => read = GameSettings.ReadFile(_folder, new Logger(sink)), path);
        Assert.Null(read);
        Assert.Single(sink.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("built-in settings", StringComparison.Ordinal));
        // The game never writes this file: what was planted stays for whoever planted it.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Progress_read_through_a_link_is_saved_as_a_file_of_its_own_and_the_target_is_untouched()
    {
        var target = Path.Combine(_outside, "someone-elses.json");
        const string theirs = "{\"Level\": 5}";
        File.WriteAllText(target, theirs);
        File.CreateSymbolicLink(Path.Combine(_folder, IntStore.FileName), target);
        using (var store = new IntStore(_folder, new Logger()))
        {
            // Unlike a pipe or a device, a link to an ordinary file is followed for reading: the 5
            // comes from the target. Only the save must replace the link.
            Assert.Equal(5, store.GetInt("Level"));
            store.SetInt("Level", 6);
        }
        Assert.Equal(theirs, File.ReadAllText(target));
        Assert.Null(new FileInfo(Path.Combine(_folder, IntStore.FileName)).LinkTarget);
    }

    [Fact]
    public void The_log_never_writes_through_a_link_planted_at_its_path_even_when_it_cannot_be_moved_aside()
    {
        var path = Path.Combine(_folder, "defuse.log");
        var target = Path.Combine(_outside, "someone-elses");
        File.WriteAllText(target, "theirs\n");
        File.CreateSymbolicLink(path, target);
        // The previous log's name is taken by a folder, so the link cannot be moved there.
        Directory.CreateDirectory(FileSink.PreviousPath(path));
        var problems = new StringWriter();
        // The sink is disposed before the checks, so the log is closed when it is read back.
        using (var sink = new FileSink(path, FileSink.DefaultCapBytes, problems))
            new Logger(sink).Info("this run");
        Assert.Equal("theirs\n", File.ReadAllText(target));
        // With the move blocked, the link has to go some other way: the path must now be a plain
        // file holding this run's single line.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(["this run"], File.ReadAllLines(path));
        Assert.Contains("could not keep the previous log", problems.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_device_is_read_only_up_to_the_cap_and_a_pipe_is_never_waited_on()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // /dev/zero has no end, so a reader without a cap would never return from this call.
        Assert.Equal(FileReadOutcome.NotAFile, SafeFile.Read("/dev/zero").Outcome);
        var pipe = Path.Combine(_folder, "pipe");
        Assert.True(MakePipe(pipe));
        FileRead? read = null;
        WithinSeconds(() => read = SafeFile.Read(pipe), pipe);
        Assert.Equal((FileReadOutcome.NotAFile, "it is a named pipe"), (read!.Outcome, read.Problem));
        // The cap is inclusive: 101 bytes are too many for a cap of 100 but are read whole with a
        // cap of 101.
        var big = Path.Combine(_folder, "big");
        File.WriteAllBytes(big, new byte[101]);
        Assert.Equal(FileReadOutcome.TooLarge, SafeFile.Read(big, maxBytes: 100).Outcome);
        Assert.Equal(101, SafeFile.Read(big, maxBytes: 101).Bytes.Length);
    }
}

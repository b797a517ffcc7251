/*
 * Covers what OptionsFile does with things in its folder that it must not open or keep. One test
 * plants a named pipe or a link to a device at the options path and checks that Load sets it
 * aside, returns defaults and leaves the path free for Save. The other plants two temporary files
 * and checks that Load clears only the one whose process has ended.
 */
using System.Diagnostics;
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

/// <summary>
/// The options file is only ever read from a regular file and written as a new one: a named pipe or a device planted
/// in its place is set aside without being opened, and temporary files a killed copy of the game left are cleared.
/// </summary>
public sealed class OptionsFilePlantedTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-options-planted-" + Guid.NewGuid().ToString("N"));

    public OptionsFilePlantedTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// A recursive delete removes a symbolic link itself and does not follow it, so the device
    /// stays untouched.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, OptionsFile.FileName);

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    public async Task Options_that_are_not_a_file_are_set_aside_and_the_next_save_makes_a_file(string planted)
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (planted == "pipe")
        {
            using var mkfifo = Process.Start("/usr/bin/mkfifo", [FilePath]);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(FilePath, planted);
        }
        var sink = new MemorySink();
        var file = new OptionsFile(_folder, new Logger(sink));
        // Opening a pipe that has no writer blocks, and a read of /dev/zero never reaches an end,
        // so Load runs on another thread under a time limit.
        var load = Task.Run(file.Load);
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) != load)
        {
            // Opening the pipe for writing and closing it lets a blocked reader finish before the
            // test fails.
            File.WriteAllText(FilePath, "");
            Assert.Fail("loading the options waited on the pipe");
        }
        Assert.True((await load).SameAs(new GameOptions()));
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, OptionsFile.FileName + ".damaged-*"));
        Assert.Single(sink.Lines, l => l.Contains(aside, StringComparison.Ordinal));

        file.Save(new GameOptions { InvertY = true });
        Assert.True(new OptionsFile(_folder, new Logger()).Load().InvertY);
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_cleared_and_those_of_a_running_one_are_left()
    {
        // A process that really ran and exited supplies an ID for the orphan's name, while the
        // test's own ID stands for a save still running.
        using var ended = Process.Start(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet", ["--version"]);
        ended.WaitForExit();
        var orphan = $"{FilePath}.{ended.Id}-3.tmp";
        var live = $"{FilePath}.{Environment.ProcessId}-1.tmp";
        File.WriteAllText(orphan, "{ half");
        File.WriteAllText(live, "{ half");
        new OptionsFile(_folder, new Logger()).Load();
        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(live));
    }
}

/*
 * Plants a named pipe at the progress file's path in a folder of its own, then starts the headless
 * game on that folder twice. The first start runs as a task raced against 30 seconds, since
 * opening a pipe that has no other end can block without limit; it must reach the consent popup,
 * log one warning and take the agreement. The second start must find that answer kept.
 */
using System.Diagnostics;
using Defuse.Content.Tests.Menus;

namespace Defuse.Content.Tests.Robustness;

/// <summary>A named pipe made where the progress file goes: the game still comes up to its menu and keeps the player's answers.</summary>
public sealed class PlantedProgressTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-planted-menu-" + Guid.NewGuid().ToString("N"));

    public PlantedProgressTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_pipe_in_place_of_progress_starts_the_menu_with_one_warning_and_the_answer_is_kept()
    {
        var path = Path.Combine(_folder, IntStore.FileName);
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/mkfifo"))
            return;
        // The pipe has to exist before the game looks for its progress, so the test waits for the
        // tool to exit.
        using (var mkfifo = Process.Start("/usr/bin/mkfifo", [path]))
            mkfifo.WaitForExit();

        var first = Task.Run(() =>
        {
            using var game = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { DataFolder = _folder });
            game.StepSeconds(1.6f);
            Assert.True(MenuDriver.Showing("Consent"));
            Assert.Single(game.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
            Assert.Contains(path, game.Log.Lines.Single(l => l.StartsWith("warning:", StringComparison.Ordinal)), StringComparison.Ordinal);
            game.Click("BtnAGREE");
        });
        if (await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(30))) != first)
        {
            // Opening the pipe for writing and closing it gives a blocked reader its end of file,
            // so the stuck task can finish.
            File.WriteAllText(path, "");
            Assert.Fail("the start waited on the pipe");
        }
        // WhenAny only tells that the task ended; awaiting it rethrows a failed assertion from
        // inside.
        await first;

        using var again = HeadlessGame.Start("0_MainMenu", new HeadlessOptions { DataFolder = _folder });
        again.StepSeconds(1.6f);
        Assert.False(MenuDriver.Showing("Consent"));
        Assert.DoesNotContain(again.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
    }
}

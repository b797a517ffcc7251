/*
 * Checks what RendererMemo does when renderer.txt in its folder is a symbolic link or a named
 * pipe. Each test plants one in a fresh temporary folder, calls Load and then Save, and reads the
 * note back through a second RendererMemo, so the text has to come from disk. Dispose deletes the
 * folder afterwards.
 */
using System.Diagnostics;

namespace Defuse.Desktop.Tests;

/// <summary>The driver memo never writes through a link planted in its place, and never waits on a pipe.</summary>
public sealed class RendererMemoPlantedTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-memo-" + Guid.NewGuid().ToString("N"));

    public RendererMemoPlantedTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string MemoPath => Path.Combine(_folder, "renderer.txt");

    [Fact]
    public void A_link_planted_as_the_memo_leaves_its_target_untouched()
    {
        var target = Path.Combine(_folder, "system-file");
        File.WriteAllText(target, "root:x:0:0\n");
        File.CreateSymbolicLink(MemoPath, target);
        var memo = new RendererMemo(_folder, new Logger(new MemorySink()));
        // Reading does follow the link, and the text comes back without its newline; only the
        // write must stay away from the target.
        Assert.Equal("root:x:0:0", memo.Load());
        memo.Save("Mesa / llvmpipe");
        Assert.Equal("root:x:0:0\n", File.ReadAllText(target));
        Assert.Null(new FileInfo(MemoPath).LinkTarget);
        Assert.Equal("Mesa / llvmpipe", new RendererMemo(_folder, new Logger()).Load());
    }

    [Fact]
    public async Task A_pipe_planted_as_the_memo_is_said_once_and_replaced_by_the_note()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using (var mkfifo = Process.Start("/usr/bin/mkfifo", [MemoPath]))
            mkfifo.WaitForExit();
        var sink = new MemorySink();
        var memo = new RendererMemo(_folder, new Logger(sink));
        var run = Task.Run(() =>
        {
            Assert.Null(memo.Load());
            memo.Save("Mesa / llvmpipe");
        });
        if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20))) != run)
        {
            // Opening the pipe for writing releases a reader blocked on it, so the task is not
            // left hanging.
            File.WriteAllText(MemoPath, "");
            Assert.Fail("the memo waited on the pipe");
        }
        // WhenAny does not rethrow, so this await brings out an assertion that failed inside the
        // task.
        await run;
        Assert.Single(sink.Lines, l => l.Contains("named pipe", StringComparison.Ordinal));
        Assert.Equal("Mesa / llvmpipe", new RendererMemo(_folder, new Logger()).Load());
    }
}

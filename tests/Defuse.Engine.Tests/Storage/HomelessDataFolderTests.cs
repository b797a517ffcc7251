/*
 * Checks where DataFolders puts a game's files when HOME cannot be used, and which folders already
 * in that place it refuses. The constructor saves the environment variables involved, clears the
 * XDG ones and points TMPDIR at a folder of the test's own; Dispose puts them back. Tests that
 * depend on HOME set it first and only then ask for Data, FallbackRoot or FallbackProblem. A null
 * from FallbackProblem means there is no objection to the folder, otherwise it holds the reason as
 * text.
 */
namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// Without a home folder the game's files go under the temporary folder, which every user shares: to a folder of this
/// user's own, made for the owner alone, and never one someone else made or can write.
/// </summary>
public sealed class HomelessDataFolderTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "defuse-homeless-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A null value records that a variable was not set; passing null back to
    /// SetEnvironmentVariable removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this object exists before the
    /// variables change. The tests therefore rely on it looking at the environment when its
    /// properties are read, not when it is built.
    /// </summary>
    private readonly DataFolders _folders = new("somegame");

    public HomelessDataFolderTests()
    {
        Directory.CreateDirectory(_temp);
        foreach (var name in new[] { "HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CONFIG_HOME", "TMPDIR" })
            _saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
        // The fallback goes under this test's own temporary folder, not the machine's.
        Environment.SetEnvironmentVariable("TMPDIR", _temp);
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved)
            Environment.SetEnvironmentVariable(name, value);
        Directory.Delete(_temp, recursive: true);
    }

    [Theory]
    [InlineData("not-a-home", "is not an absolute path")]
    [InlineData("/no/such/home/for/defuse", "does not exist")]
    public void Without_a_usable_home_progress_goes_to_a_folder_of_the_users_own_and_the_log_says_where_and_why(string home, string why)
    {
        Environment.SetEnvironmentVariable("HOME", home);
        Assert.True(DataFolders.HomeMissing);
        var folder = _folders.Data;
        // Only the start of the path is fixed: the application folder name and a dash, directly
        // under the temporary folder.
        Assert.StartsWith(Path.Combine(_temp, _folders.AppFolder + "-"), folder, StringComparison.Ordinal);
        // The order matters: the mode check that follows throws if the fallback root does not
        // exist, so it must have been made by this point.
        Assert.Null(_folders.FallbackProblem(folder));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folders.FallbackRoot));

        var sink = new MemorySink();
        using var store = new IntStore(folder, new Logger(sink));
        Assert.Single(sink.Lines, l => l.Contains("no usable HOME", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal) && l.Contains(store.FilePath!, StringComparison.Ordinal));
        store.Dispose();

        // A folder the user named (--data-dir) is under the temporary folder on purpose: no home is missed for it.
        sink.Clear();
        using var chosen = new IntStore(Path.Combine(_temp, "chosen"), new Logger(sink), chosenFolder: true);
        Assert.DoesNotContain(sink.Lines, l => l.Contains("HOME", StringComparison.Ordinal));
    }

    public enum Found
    {
        OpenToAll,
        ReadableByOthers,
        ALink,
        AnotherUsers,
    }

    [Theory]
    [InlineData(Found.OpenToAll, "may be written by other users")]
    [InlineData(Found.ALink, "is a link")]
    [InlineData(Found.AnotherUsers, "belongs to another user")]
    [InlineData(Found.ReadableByOthers, null)]
    public void A_fallback_folder_found_already_there_is_refused_unless_it_is_this_users_alone(Found found, string? refusal)
    {
        if (OperatingSystem.IsWindows())
            return;
        Environment.SetEnvironmentVariable("HOME", "/no/such/home/for/defuse");
        var root = _folders.FallbackRoot;
        switch (found)
        {
            case Found.OpenToAll:
                Directory.CreateDirectory(root);
                // 0x1FF is octal 777, so everyone may write. The mode is set in a separate step
                // because the one given while creating a folder is reduced by the process's umask.
                File.SetUnixFileMode(root, (UnixFileMode)0x1FF);
                break;
            case Found.ReadableByOthers:
                Directory.CreateDirectory(root);
                // 0x1ED is octal 755: others may read and enter the folder, but only its owner can
                // write.
                File.SetUnixFileMode(root, (UnixFileMode)0x1ED);
                break;
            case Found.ALink:
                // The target is open to its owner alone, so the link itself is the only ground
                // left for refusal.
                var elsewhere = Directory.CreateDirectory(Path.Combine(_temp, "elsewhere"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Directory.CreateSymbolicLink(root, elsewhere.FullName);
                break;
            case Found.AnotherUsers:
                if (Environment.UserName != "root")
                {
                    Console.WriteLine("skipped: only a privileged user can give a folder to another");
                    return;
                }
                // The mode is already the strict one, which leaves the owner as the only thing
                // wrong with the folder.
                Directory.CreateDirectory(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                using (var chown = System.Diagnostics.Process.Start("chown", ["65534", root]))
                    chown.WaitForExit();
                break;
        }
        var problem = _folders.FallbackProblem(_folders.Data);
        if (refusal is null)
        {
            // This user's own that no one else could write: taken, and closed to others from now on.
            Assert.Null(problem);
            // The folder started at octal 755 and must now be 700, so accepting it also changed
            // its mode.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(root));
        }
        else
        {
            Assert.Contains(refusal, problem, StringComparison.Ordinal);
        }
        // A folder the player named is never second-guessed.
        Assert.Null(_folders.FallbackProblem(Path.Combine(_temp, "chosen")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    public void A_game_folder_name_that_is_not_one_plain_folder_is_refused(string name)
    {
        // ThrowsAny also accepts types derived from ArgumentException. The name with a backslash
        // must be refused on Linux too, where that character is legal in a file name.
        Assert.ThrowsAny<ArgumentException>(() => new DataFolders(name));
    }
}

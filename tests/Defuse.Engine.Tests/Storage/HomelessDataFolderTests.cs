/*
 * Points HOME at an unusable value, then checks that the data folder falls under the temporary
 * folder and that a store opened there logs its file's path. The environment belongs to the whole
 * process, so the old values are read first and put back in the finally block even if an assertion
 * fails.
 */
namespace Defuse.Engine.Tests.Storage;

public sealed class HomelessDataFolderTests
{
    [Fact]
    public void Without_a_usable_home_progress_goes_to_a_folder_of_the_users_own_and_the_log_says_where()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A relative HOME is no home: the folders would follow whatever folder the game was started in.
            Environment.SetEnvironmentVariable("HOME", "not-a-home");
            // With this variable cleared, it cannot supply a data folder in place of the missing
            // home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.True(DataFolders.HomeMissing);
            var folder = DataFolders.Data;
            var temp = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
            Assert.StartsWith(Path.Combine(temp, DataFolders.AppFolder + "-"), folder, StringComparison.Ordinal);
            // The fallback must sit directly under the temporary folder with a suffix to its name,
            // not in a home-like tree built there.
            Assert.NotEqual(Path.Combine(temp, ".local", "share", DataFolders.AppFolder), folder);

            var sink = new MemorySink();
            using var store = new IntStore(folder, new Logger(sink));
            Assert.Single(sink.Lines, l => l.Contains("no usable HOME", StringComparison.Ordinal) && l.Contains(store.FilePath!, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOME", home);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        }
    }
}

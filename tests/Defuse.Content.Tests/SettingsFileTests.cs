/*
 * Checks how settings from a file are laid over the built-in ones, and where the config folder is
 * looked for. The first two tests write or omit the file in a temporary folder, made anew for each
 * test, and compare the loaded values with the defaults. The last one changes a process-wide
 * environment variable and puts it back.
 */
namespace Defuse.Content.Tests;

/// <summary>The maker's settings file, found in the config folder beside the other data folders.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_file_in_the_folder_overrides_the_built_in_values_and_keeps_the_rest()
    {
        var log = new Logger();
        var builtIn = DefuseSettings.Defaults(log);
        // Any built-in key will do, so the test does not depend on the name of one.
        var key = builtIn.Values.Keys.First();
        File.WriteAllText(Path.Combine(_folder, GameSettings.FileName), $$"""{ "{{key}}": "changed", "extra": 2 }""");

        var settings = DefuseSettings.Load(log, _folder);
        Assert.Equal("changed", settings.Get(key));
        Assert.Equal(2f, settings.GetFloat("extra"));
        // One key is replaced and one is new, so N built-in values become N + 1.
        Assert.Equal(builtIn.Values.Count + 1, settings.Values.Count);
    }

    [Fact]
    public void Without_a_file_the_built_in_settings_stand_and_a_damaged_one_is_reported()
    {
        var sink = new MemorySink();
        var log = new Logger(sink);
        Assert.Equal(DefuseSettings.Defaults(log).Values, DefuseSettings.Load(log, _folder).Values);
        // Reading alone gives null for a missing file; it is loading that falls back to the
        // defaults.
        Assert.Null(GameSettings.ReadFile(_folder, log));

        File.WriteAllText(Path.Combine(_folder, GameSettings.FileName), "{ not json");
        Assert.Equal(DefuseSettings.Defaults(log).Values, DefuseSettings.Load(log, _folder).Values);
        Assert.Contains(sink.Lines, l => l.Contains(GameSettings.FileName, StringComparison.Ordinal));
    }

    [Fact]
    public void The_config_folder_follows_its_base_variable_like_the_data_folder()
    {
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _folder);
            Assert.Equal(Path.Combine(_folder, "defuse"), DefuseApp.Folders.Config);
            // A relative base is ignored and the folder falls back to the one under .config; the
            // second read also shows that the variable is looked up again.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/path");
            Assert.EndsWith(Path.Combine(".config", "defuse"), DefuseApp.Folders.Config, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}

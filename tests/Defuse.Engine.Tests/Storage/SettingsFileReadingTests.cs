/*
 * Writes a settings file into a temporary folder, reads it with GameSettings.ReadFile and checks
 * three things: the values returned, whether the log said anything, and that the file is
 * unchanged. No host is started, since the reader needs only a folder and a logger.
 */
using System.Text;

namespace Defuse.Engine.Tests.Storage;

/// <summary>
/// The maker's settings file, however damaged, never stops the game: what can be read is used, the rest is said in
/// the log, and the file (which the game never writes) stays where it is for its maker to mend.
/// </summary>
public sealed class SettingsFileReadingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-settings-read-" + Guid.NewGuid().ToString("N"));

    public SettingsFileReadingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, GameSettings.FileName);

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Join(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// Each row gives a name, the bytes, the values expected and whether the log must speak. A bad
    /// escape costs only its own entry, so b=2 survives; a file broken as a whole yields nothing,
    /// even where an entry before the break was sound.
    /// </summary>
    public static TheoryData<string, byte[], string, bool> Files => new()
    {
        { "byte-order mark", Join([0xEF, 0xBB, 0xBF], Bytes("{\"a\": \"x\", \"b\": 2}")), "a=x b=2", false },
        { "lone surrogate in a key", Bytes("{\"\\udc00\": \"x\", \"b\": 2}"), "b=2", true },
        { "lone surrogate in a value", Bytes("{\"a\": \"\\ud800\", \"b\": 2}"), "b=2", true },
        { "invalid UTF-8", Join(Bytes("{\"a\": \""), [0xFF, 0xFE], Bytes("\", \"b\": 2}")), "", true },
        { "encoded surrogate", Join(Bytes("{\"a\": \""), [0xED, 0xB0, 0x80], Bytes("\"}")), "", true },
        { "truncated", Bytes("{\"a\": \"x\", \"b"), "", true },
        { "oversized", Join(Bytes("{\"a\": \"x\""), Bytes(new string(' ', 1_100_000)), Bytes("}")), "", true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_settings_file_gives_what_can_be_read_says_so_and_stays_in_place(string name, byte[] content, string read, bool said)
    {
        File.WriteAllBytes(FilePath, content);
        var sink = new MemorySink();
        var settings = GameSettings.ReadFile(_folder, new Logger(sink));
        // A null result and an empty set of values both come out as an empty text, so the rows do
        // not tell them apart.
        Assert.Equal(read, string.Join(' ', (settings?.Values ?? new Dictionary<string, string>()).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal(said, sink.Lines.Count > 0);
        Assert.Equal(content, File.ReadAllBytes(FilePath));
        // A single file in the folder means that no copy was set aside, unlike with the progress
        // file.
        Assert.True(Directory.GetFiles(_folder).Length == 1, name);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_gives_the_built_in_settings()
    {
        // A folder under the file's name makes the read fail.
        Directory.CreateDirectory(FilePath);
        var sink = new MemorySink();
        Assert.Null(GameSettings.ReadFile(_folder, new Logger(sink)));
        Assert.Single(sink.Lines, l => l.Contains("cannot read", StringComparison.Ordinal));
        Assert.True(Directory.Exists(FilePath));
    }
}

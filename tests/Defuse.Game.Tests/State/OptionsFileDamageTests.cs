/*
 * Writes raw bytes straight to the options path, loads them through OptionsFile, then checks the
 * options returned and the log lines caught by a MemorySink. Bytes that spoil the file as a whole
 * must leave it renamed with its content intact, while a lone surrogate escape inside readable
 * JSON costs only the value holding it. xUnit builds a new instance for each case, so every case
 * works in its own folder.
 */
using System.Text;
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

/// <summary>Bytes no options file should hold never stop the game: the file is set aside and the defaults used.</summary>
public sealed class OptionsFileDamageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-options-damage-" + Guid.NewGuid().ToString("N"));

    public OptionsFileDamageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, OptionsFile.FileName);

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    private static byte[] Join(params byte[][] parts) => [.. parts.SelectMany(p => p)];

    /// <summary>
    /// In the first row C3 opens a two-byte sequence that 28 cannot continue; in the second ED A0
    /// 80 spells U+D800, which UTF-8 forbids. The third is well-formed JSON, so only its 1,100,000
    /// spaces of padding can condemn it.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "invalid UTF-8", Join(Bytes("{\"window\": \""), [0xC3, 0x28], Bytes("\"}")) },
        { "encoded surrogate", Join(Bytes("{\"window\": \""), [0xED, 0xA0, 0x80], Bytes("\"}")) },
        { "oversized", Join(Bytes("{\"invertY\": true"), Bytes(new string(' ', 1_100_000)), Bytes("}")) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Bytes_that_are_not_text_set_the_file_aside(string name, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var sink = new MemorySink();
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        Assert.True(options.SameAs(new GameOptions()), name);
        var aside = Assert.Single(Directory.GetFiles(_folder, OptionsFile.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(sink.Lines, l => l.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void Half_a_surrogate_pair_in_a_text_value_keeps_that_value_at_its_default_and_the_rest_is_read()
    {
        // The doubled backslashes put a six-character JSON escape in the file, so the bytes are
        // valid UTF-8 and the trouble shows only when the string is decoded. EF BB BF is a byte
        // order mark, which loading has to accept.
        var bytes = Join([0xEF, 0xBB, 0xBF], Bytes("{\"invertY\": true, \"window\": \"\\ud800\", \"bindings\": {\"\\udc00\": [\"Key:J\"], \"Jump\": [\"\\ud801\"]}}"));
        File.WriteAllBytes(FilePath, bytes);
        var sink = new MemorySink();
        var options = new OptionsFile(_folder, new Logger(sink)).Load();
        Assert.True(options.InvertY);
        Assert.Equal(new GameOptions().Window, options.Window);
        Assert.True(options.Bindings is null or { Count: 0 });
        Assert.Single(sink.Lines, l => l.Contains("window", StringComparison.Ordinal) && l.Contains("bindings", StringComparison.Ordinal));
    }
}

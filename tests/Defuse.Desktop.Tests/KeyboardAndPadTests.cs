using System.Globalization;
using Defuse.Desktop.Platform;

namespace Defuse.Desktop.Tests;

/// <summary>What the window's keys and pads are read as: every key raylib reports, and the pad mappings the user gives.</summary>
public sealed class KeyboardAndPadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "defuse-pads-" + Guid.NewGuid().ToString("N"));

    public KeyboardAndPadTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_key_raylib_names_is_read_as_one_key_of_the_game_and_every_key_of_the_game_is_read()
    {
        var table = RaylibInput.KeyTable.ToList();
        foreach (var code in RaylibInput.DesktopKeyCodes)
            Assert.Single(table, e => e.Code == code);
        foreach (var key in Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)))
            Assert.Single(table, e => e.Key == key);
        Assert.Equal(table.Count, table.Select(e => e.Code).Distinct().Count());
    }

    private const string Pad = "030000005e0400008e02000014010000,Test Pad,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";

    [Fact]
    public void The_variable_s_mappings_come_after_the_shipped_ones_and_a_missing_file_or_variable_gives_none()
    {
        var shipped = Path.Combine(_folder, GamepadMappings.FileName);
        File.WriteAllText(shipped, "# a comment\n" + Pad + "\n");
        var given = Pad.Replace("Test Pad", "Mine", StringComparison.Ordinal) + "\n" + Pad;
        string? Env(string name) => name == GamepadMappings.Variable ? given : null;

        var sets = new List<string>();
        var sink = new MemorySink();
        GamepadMappings.Apply(Env, shipped, text => { sets.Add(text); return 1; }, new Logger(sink));
        Assert.Equal([File.ReadAllText(shipped), given], sets);
        Assert.Contains(sink.Lines, l => l.Contains($"2 gamepad mapping(s) from {GamepadMappings.Variable}", StringComparison.Ordinal));

        // Refused by the library: said, and nothing else happens.
        sink.Clear();
        GamepadMappings.Apply(Env, null, _ => 0, new Logger(sink));
        Assert.Contains(sink.Lines, l => l.Contains("were refused", StringComparison.Ordinal));

        Assert.Empty(GamepadMappings.Collect(_ => null, Path.Combine(_folder, "gone.txt"), null));
        Assert.Empty(GamepadMappings.Collect(_ => "   ", null, null));
    }

    /// <summary>One "server,raylib" pair of key presses a poll; the answer has one digit a poll, 1 where a key the game cannot read is said.</summary>
    [Theory]
    [InlineData("1,1 0,0", "00")]              // both saw it in one poll
    [InlineData("1,0 0,1 0,0", "000")]         // raylib a poll after the server
    [InlineData("0,1 1,0 0,0", "000")]         // raylib a poll before
    [InlineData("1,0 0,0 0,0", "010")]         // never reported: said once
    [InlineData("2,1 0,0", "01")]              // one of two never reported
    [InlineData("0,1 0,0 1,0 0,0", "0001")]    // raylib's early press does not stand for a later one
    [InlineData("0,1 0,1 0,0", "000")]         // presses the server did not count (no X connection)
    public void A_key_press_the_server_counted_and_raylib_never_reported_is_said_once(string polls, string expected)
    {
        var latch = new UnreadKeyLatch();
        var said = string.Concat(polls.Split(' ').Select(p => p.Split(',')).Select(p => latch.Poll(int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)) ? '1' : '0'));
        Assert.Equal(expected, said);
    }
}

using Defuse.Desktop.Platform;

namespace Defuse.Desktop.Tests;

/// <summary>Pairing the X server's presses with raylib's, so a click between two polls is pressed once and no click twice.</summary>
public sealed class ShortClickLatchTests
{
    /// <summary>
    /// One word a poll: each 's' a press the server counted, 'P' raylib reported a press, 'D' raylib holds the
    /// button, '-' nothing. The expected answer has one digit a poll, 1 where the latch presses the button.
    /// </summary>
    [Theory]
    [InlineData("sPD D -", "000")]                  // a click both saw: raylib's press is the only one
    [InlineData("s PD D -", "0000")]                // raylib sees it a poll after the server did: still one press
    [InlineData("s - -", "010")]                    // down and up between two polls: raylib saw nothing
    [InlineData("ss - - - -", "01010")]             // a double click within a frame: two presses, a frame up between
    [InlineData("sPD - s - -", "00010")]            // a quick click after a normal one
    [InlineData("PD - - - - - - - - s - -", "000000000010")] // raylib's press without the server's: no pairing left over
    public void Presses_are_made_only_for_clicks_raylib_missed(string polls, string expected)
    {
        var latch = new ShortClickLatch();
        var made = string.Concat(polls.Split(' ').Select(p => latch.Poll(p.Count(c => c == 's'), p.Contains('P'), p.Contains('D')) ? '1' : '0'));
        Assert.Equal(expected, made);
    }
}

namespace Defuse.Desktop.Platform;

/// <summary>
/// Tells a key press that raylib never reports (a key its window library has no code for) from one it reports a
/// poll apart from the server: the X server's key presses are counted on a connection of our own and set against
/// raylib's, each side waiting one poll for the other, and a press of the server's still unmatched after that is a
/// key the game cannot read.
/// </summary>
internal sealed class UnreadKeyLatch
{
    private int _serverWaiting;
    private int _reportedWaiting;

    /// <summary>True when a press the server counted went unreported by raylib in this poll and the one before.</summary>
    public bool Poll(int serverPresses, int reported)
    {
        // Raylib's presses of the last poll take this poll's presses of the server's, then expire.
        var server = serverPresses;
        Take(ref server, ref _reportedWaiting);
        _reportedWaiting = 0;
        // The server's presses of the last poll take this poll's of raylib's; then this poll's pair up.
        Take(ref _serverWaiting, ref reported);
        Take(ref server, ref reported);
        var unread = _serverWaiting > 0;
        _serverWaiting = server;
        _reportedWaiting = reported;
        return unread;
    }

    /// <summary>Pairs off as many of <paramref name="a"/> with <paramref name="b"/> as can be, taking them from both.</summary>
    private static void Take(ref int a, ref int b)
    {
        var n = Math.Min(a, b);
        a -= n;
        b -= n;
    }
}

namespace Defuse.Desktop.Platform;

/// <summary>
/// Finds the presses of one mouse button that raylib missed. Each press the X server counted is paired with a
/// press raylib reported; one still unpaired a poll after it came is a click that went down and up between two of
/// raylib's polls, and is pressed then. (The poll of grace is needed: an event that reaches the server's
/// connection after raylib polled but before we drain ours is raylib's in the next poll, not a missed one.)
/// A made press follows a frame in which the button was up, so each one is a whole click; presses too old to
/// belong to this moment are dropped rather than replayed.
/// </summary>
internal sealed class ShortClickLatch
{
    /// <summary>
    /// Polls a press waits for its twin from the other side, or for its turn, before it is given up: long enough
    /// for a triple click within one frame (made a frame apart), short enough that no click is played long after.
    /// </summary>
    public const int Keep = 6;

    private readonly Queue<int> _server = new();
    private readonly Queue<int> _raylib = new();
    private int _poll;
    private int _madeAt = -2;

    /// <summary>
    /// One poll: the presses the server counted since the last, whether raylib reported a press and whether it
    /// holds the button now. True when the button is to be pressed in this frame.
    /// </summary>
    public bool Poll(int serverPresses, bool raylibPressed, bool raylibDown)
    {
        _poll++;
        for (var i = 0; i < serverPresses; i++)
            _server.Enqueue(_poll);
        if (raylibPressed)
            _raylib.Enqueue(_poll);
        while (_server.Count > 0 && _raylib.Count > 0)
        {
            _server.Dequeue();
            _raylib.Dequeue();
        }
        while (_raylib.Count > 0 && _raylib.Peek() < _poll - Keep)
            _raylib.Dequeue();
        while (_server.Count > 0 && _server.Peek() < _poll - Keep)
            _server.Dequeue();
        if (_server.Count == 0 || _server.Peek() >= _poll || raylibDown || raylibPressed || _madeAt == _poll - 1)
            return false;
        _server.Dequeue();
        _madeAt = _poll;
        return true;
    }
}

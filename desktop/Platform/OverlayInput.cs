namespace Defuse.Desktop.Platform;

/// <summary>
/// A person's input with a program's laid over it: each frame the window's own input is read first, then the keys
/// and buttons the program holds are held down on top, its mouse motion is added and its taps and clicks land.
/// The scripted player of <c>--autoplay</c> plays through it.
/// </summary>
internal sealed class OverlayInput(IInputBackend inner) : IInputBackend, IInputScript
{
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _taps = [], _tapsUp = [];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _clicks = new bool[3], _clicksUp = new bool[3];
    private Vector2 _motion;
    private Vector2? _pointer;

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key) => _held.Remove(key);

    public void Tap(Key key) => _taps.Add(key);

    public void MovePointer(Vector2 position) => _pointer = position;

    public void MoveMouse(Vector2 delta) => _motion += delta;

    public void PointerDown(PointerButton button = PointerButton.Left) => _buttons[(int)button] = true;

    public void PointerUp(PointerButton button = PointerButton.Left) => _buttons[(int)button] = false;

    public void Click(Vector2 position, PointerButton button = PointerButton.Left)
    {
        _pointer = position;
        _clicks[(int)button] = true;
    }

    public void Poll(InputState state)
    {
        inner.Poll(state);
        foreach (var key in _tapsUp)
            if (!_held.Contains(key))
                state.SetKey(key, false);
        _tapsUp.Clear();
        foreach (var key in _held)
            state.SetKey(key, true);
        foreach (var key in _taps)
        {
            state.PressKey(key);
            _tapsUp.Add(key);
        }
        _taps.Clear();

        if (_pointer is { } p)
        {
            state.SetPointerPosition(p);
            _pointer = null;
        }
        state.AddPointerDelta(_motion);
        _motion = Vector2.Zero;
        for (var i = 0; i < _buttons.Length; i++)
        {
            var button = (PointerButton)i;
            if (_clicksUp[i] && !_buttons[i])
                state.SetPointerButton(button, false);
            _clicksUp[i] = false;
            if (_buttons[i])
                state.SetPointerButton(button, true);
            if (_clicks[i])
            {
                state.PressPointerButton(button);
                _clicks[i] = false;
                _clicksUp[i] = true;
            }
        }
    }
}

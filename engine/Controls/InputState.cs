namespace Defuse.Engine.Controls;

/// <summary>
/// This frame's input, filled by a back end in the first step of the frame. Screen positions are in
/// pixels with the origin at the top left and y growing downwards.
/// </summary>
public sealed class InputState
{
    private const int PointerButtons = (int)PointerButton.Extra + 1;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _keysBefore = new bool[(int)Key.Count];
    private readonly bool[] _pointer = new bool[PointerButtons];
    private readonly bool[] _pointerBefore = new bool[PointerButtons];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)GamepadButton.Count];
    private readonly bool[] _keysPressed = new bool[(int)Key.Count];
    private readonly bool[] _pointerPressed = new bool[PointerButtons];
    private readonly bool[] _padPressed = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly List<Touch> _touches = [];

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement this frame; with the cursor locked this is the raw mouse motion.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float Wheel { get; private set; }

    public bool GamepadConnected { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public CursorLockMode CursorLock { get; set; }

    public bool CursorVisible { get; set; } = true;

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => (_keys[(int)key] && !_keysBefore[(int)key]) || _keysPressed[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public bool AnyKeyDown()
    {
        for (var i = 1; i < _keys.Length; i++)
            if ((_keys[i] && !_keysBefore[i]) || _keysPressed[i])
                return true;
        return false;
    }

    /// <summary>A key went down this frame that the window reports but the game has no <see cref="Key"/> for.</summary>
    public bool UnreadKeyDown { get; private set; }

    public bool GetPointer(PointerButton button) => _pointer[(int)button];

    public bool GetPointerDown(PointerButton button) => (_pointer[(int)button] && !_pointerBefore[(int)button]) || _pointerPressed[(int)button];

    public bool GetPointerUp(PointerButton button) => !_pointer[(int)button] && _pointerBefore[(int)button];

    public bool GetGamepadButton(GamepadButton button) => _pad[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => (_pad[(int)button] && !_padBefore[(int)button]) || _padPressed[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => !_pad[(int)button] && _padBefore[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>Whether the window has the keyboard focus; a back end without windows always has it.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>Starts a frame: what was held becomes "before", and per-frame motion is cleared.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, _keys.Length);
        Array.Copy(_pointer, _pointerBefore, _pointer.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        Array.Clear(_keysPressed);
        Array.Clear(_pointerPressed);
        Array.Clear(_padPressed);
        UnreadKeyDown = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        for (var i = _touches.Count - 1; i >= 0; i--)
            if (_touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
                _touches.RemoveAt(i);
    }

    // The setters below are for back ends.

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>
    /// A press seen since the last poll. It goes down in this frame even when it was let go again before the poll
    /// (a tap shorter than a frame) or when the key was already held the frame before (let go and pressed again
    /// between two polls); it is held for this frame and goes up in the next unless it is still held then.
    /// </summary>
    public void PressKey(Key key)
    {
        _keysPressed[(int)key] = true;
        _keys[(int)key] = true;
    }

    /// <summary>A press of a key the game cannot name; see <see cref="UnreadKeyDown"/>.</summary>
    public void PressUnreadKey() => UnreadKeyDown = true;

    public void SetPointerButton(PointerButton button, bool down) => _pointer[(int)button] = down;

    /// <summary>A press of a pointer button seen since the last poll; see <see cref="PressKey"/>.</summary>
    public void PressPointerButton(PointerButton button)
    {
        _pointerPressed[(int)button] = true;
        _pointer[(int)button] = true;
    }

    /// <summary>A press of a gamepad button seen since the last poll; see <see cref="PressKey"/>.</summary>
    public void PressGamepadButton(GamepadButton button)
    {
        _padPressed[(int)button] = true;
        _pad[(int)button] = true;
    }

    public void SetFocused(bool focused) => Focused = focused;

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    public void AddPointerDelta(Vector2 delta) => PointerDelta += delta;

    public void AddWheel(float notches) => Wheel += notches;

    public void SetGamepad(bool connected) => GamepadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>Adds or updates a finger; a finger that ends stays listed for this frame only.</summary>
    public void SetTouch(Touch touch)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId == touch.FingerId)
            {
                _touches[i] = touch;
                return;
            }
        }
        _touches.Add(touch);
    }

    /// <summary>Marks fingers not reported this frame as stationary.</summary>
    public void SettleTouches()
    {
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is TouchPhase.Began or TouchPhase.Moved)
                _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
    }
}

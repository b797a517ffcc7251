namespace Defuse.Engine.Controls;

/// <summary>
/// Input for tests: what a test asks for is applied at the start of the next frame, so
/// <c>input.Tap(Key.Escape); game.Step();</c> makes exactly one frame see the key go down.
/// </summary>
public sealed class ScriptedInput : IInputBackend, IInputScript
{
    private readonly List<Action<InputState>> _next = [];
    private readonly List<Action<InputState>> _after = [];

    public void Hold(Key key) => _next.Add(s => s.SetKey(key, true));

    public void Release(Key key) => _next.Add(s => s.SetKey(key, false));

    /// <summary>Down for one frame, up the frame after.</summary>
    public void Tap(Key key)
    {
        Hold(key);
        _after.Add(s => s.SetKey(key, false));
    }

    /// <summary>Pressed and let go again between two frames: the next frame sees the press, the one after the release.</summary>
    public void TapWithinFrame(Key key)
    {
        _next.Add(s => { s.SetKey(key, false); s.PressKey(key); });
        _after.Add(s => s.SetKey(key, false));
    }

    /// <summary>A press of a key the window reports and the game has no name for, in the next frame.</summary>
    public void TapUnreadKey() => _next.Add(s => s.PressUnreadKey());

    /// <summary>A click shorter than a frame at a position: pressed and released between two polls.</summary>
    public void ClickWithinFrame(Vector2 position, PointerButton button = PointerButton.Left)
    {
        MovePointer(position);
        _next.Add(s => s.PressPointerButton(button));
        _after.Add(s => s.SetPointerButton(button, false));
    }

    /// <summary>The window gains or loses the keyboard focus.</summary>
    public void Focus(bool focused) => _next.Add(s => s.SetFocused(focused));

    public void MovePointer(Vector2 position) => _next.Add(s =>
    {
        s.AddPointerDelta(position - s.PointerPosition);
        s.SetPointerPosition(position);
    });

    public void MoveMouse(Vector2 delta) => _next.Add(s => s.AddPointerDelta(delta));

    public void PointerDown(PointerButton button = PointerButton.Left) => _next.Add(s => s.SetPointerButton(button, true));

    public void PointerUp(PointerButton button = PointerButton.Left) => _next.Add(s => s.SetPointerButton(button, false));

    /// <summary>Moves the pointer there, presses for one frame and releases on the next.</summary>
    public void Click(Vector2 position, PointerButton button = PointerButton.Left)
    {
        MovePointer(position);
        PointerDown(button);
        _after.Add(s => s.SetPointerButton(button, false));
    }

    public void Scroll(float notches) => _next.Add(s => s.AddWheel(notches));

    public void Gamepad(GamepadButton button, bool down) => _next.Add(s =>
    {
        s.SetGamepad(true);
        s.SetGamepadButton(button, down);
    });

    public void GamepadAxis(GamepadAxis axis, float value) => _next.Add(s =>
    {
        s.SetGamepad(true);
        s.SetGamepadAxis(axis, value);
    });

    public void Touch(int finger, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        _next.Add(s => s.SetTouch(new Touch(finger, position, delta, phase)));

    public void Poll(InputState state)
    {
        state.SettleTouches();
        var now = _next.ToArray();
        _next.Clear();
        _next.AddRange(_after);
        _after.Clear();
        foreach (var apply in now)
            apply(state);
    }
}

using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineGamepadAxis = Defuse.Engine.Controls.GamepadAxis;
using EngineGamepadButton = Defuse.Engine.Controls.GamepadButton;

namespace Defuse.Desktop.Platform;

/// <summary>Keys, mouse, wheel, the first gamepad and touches from the window, and the cursor's lock and visibility back to it.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    private static readonly (EngineGamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (EngineGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineGamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (EngineGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private CursorLockMode _appliedLock = CursorLockMode.None;
    private bool _appliedVisible = true;
    private int _dropDeltaFrames = 2;
    private readonly Dictionary<int, Vector2> _lastTouch = [];

    public void Poll(InputState state)
    {
        // A key tapped between two frames is down for one frame, so a quick tap is never lost.
        foreach (var (key, raylib) in Keys)
            state.SetKey(key, IsKeyDown(raylib) || IsKeyPressed(raylib));

        state.SetPointerPosition(GetMousePosition());
        // The first frame and each change of cursor mode report the whole position as motion.
        if (_dropDeltaFrames > 0)
            _dropDeltaFrames--;
        else
            state.AddPointerDelta(GetMouseDelta());
        state.AddWheel(GetMouseWheelMove());
        state.SetPointerButton(PointerButton.Left, IsMouseButtonDown(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Left));
        state.SetPointerButton(PointerButton.Right, IsMouseButtonDown(MouseButton.Right) || IsMouseButtonPressed(MouseButton.Right));
        state.SetPointerButton(PointerButton.Middle, IsMouseButtonDown(MouseButton.Middle) || IsMouseButtonPressed(MouseButton.Middle));

        var pad = IsGamepadAvailable(0);
        state.SetGamepad(pad);
        if (pad)
        {
            foreach (var (button, raylib) in PadButtons)
                state.SetGamepadButton(button, IsGamepadButtonDown(0, raylib));
            state.SetGamepadAxis(EngineGamepadAxis.LeftX, DeadZone(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
            state.SetGamepadAxis(EngineGamepadAxis.LeftY, DeadZone(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
            state.SetGamepadAxis(EngineGamepadAxis.RightX, DeadZone(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
            state.SetGamepadAxis(EngineGamepadAxis.RightY, DeadZone(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
            // Triggers rest at -1 and reach 1 when pulled; the game reads 0..1.
            state.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f);
            state.SetGamepadAxis(EngineGamepadAxis.RightTrigger, (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f);
        }

        PollTouches(state);
    }

    /// <summary>Applies the cursor mode the game asked for during the frame.</summary>
    public void ApplyCursor(InputState state)
    {
        if (state.CursorLock != _appliedLock)
        {
            if (state.CursorLock == CursorLockMode.Locked)
                DisableCursor();
            else
                EnableCursor();
            _appliedLock = state.CursorLock;
            _appliedVisible = state.CursorLock != CursorLockMode.Locked;
            _dropDeltaFrames = 2;
        }
        if (state.CursorLock != CursorLockMode.Locked && state.CursorVisible != _appliedVisible)
        {
            if (state.CursorVisible)
                ShowCursor();
            else
                HideCursor();
            _appliedVisible = state.CursorVisible;
        }
    }

    private void PollTouches(InputState state)
    {
        state.SettleTouches();
        var count = GetTouchPointCount();
        var seen = new HashSet<int>();
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            var position = GetTouchPosition(i);
            seen.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
            {
                if (last != position)
                    state.SetTouch(new Touch(id, position, position - last, TouchPhase.Moved));
            }
            else
            {
                state.SetTouch(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
            _lastTouch[id] = position;
        }
        foreach (var id in _lastTouch.Keys.ToArray())
        {
            if (seen.Contains(id))
                continue;
            state.SetTouch(new Touch(id, _lastTouch[id], Vector2.Zero, TouchPhase.Ended));
            _lastTouch.Remove(id);
        }
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            table.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
            table.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
            table.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            table.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return [.. table];
    }
}

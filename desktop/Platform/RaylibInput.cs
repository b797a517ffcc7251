using Defuse.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineGamepadAxis = Defuse.Engine.Controls.GamepadAxis;
using EngineGamepadButton = Defuse.Engine.Controls.GamepadButton;

namespace Defuse.Desktop.Platform;

/// <summary>Keys, mouse buttons (five), wheel, the chosen gamepad and touches from the window, and the cursor's lock and visibility back to it.</summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>
    /// Face buttons are paired by position, so South is the lower one on the right. LeftTrigger1
    /// and RightTrigger1 are the shoulder buttons; the analogue triggers are read as axes in Poll.
    /// </summary>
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
    private readonly HashSet<int> _seenTouches = [];
    private readonly List<int> _goneTouches = [];
    private static readonly Dictionary<int, Key> KeyOfRaylib = Keys.ToDictionary(k => (int)k.Raylib, k => k.Key);
    private static readonly (PointerButton Button, MouseButton Raylib)[] MouseButtons =
    [
        (PointerButton.Left, MouseButton.Left), (PointerButton.Right, MouseButton.Right), (PointerButton.Middle, MouseButton.Middle),
        (PointerButton.Side, MouseButton.Side), (PointerButton.Extra, MouseButton.Extra),
    ];

    private readonly ShortClickLatch[] _shortClicks = [.. MouseButtons.Select(_ => new ShortClickLatch())];
    private readonly int[] _serverPresses = new int[MouseButtons.Length];
    private X11RawPresses? _rawPresses;
    private int _serverKeyPresses;
    private readonly UnreadKeyLatch _unreadKeys = new();
    private bool _rawPressesTried;

    /// <summary>Which gamepad to read: 1 to 4, or 0 for the first one connected (the GAMEPAD option).</summary>
    private static int GamepadChoice => PlayerOptions.Active.Gamepad;

    private bool _mappingsGiven;
    private int _padSaid = -2;

    /// <summary>The index of the pad to read, or -1 for none: the chosen one if it is connected, else the first connected.</summary>
    private int ChosenPad()
    {
        var chosen = GamepadChoice - 1;
        var pad = -1;
        if (chosen >= 0 && IsGamepadAvailable(chosen))
        {
            pad = chosen;
        }
        else
        {
            for (var i = 0; i < MaxPads && pad < 0; i++)
                if (IsGamepadAvailable(i))
                    pad = i;
        }
        if (pad != _padSaid)
        {
            _padSaid = pad;
            Log.Info(pad < 0 ? "input: no gamepad connected"
                : $"input: reading gamepad {pad + 1} ({GetGamepadName_(pad)}){(chosen >= 0 && chosen != pad ? $"; gamepad {chosen + 1} is not connected" : "")}");
        }
        return pad;
    }

    private const int MaxPads = 4;

    public void Poll(InputState state)
    {
        if (!_mappingsGiven)
        {
            // The window library takes mappings once its window is up: the first poll comes after that.
            _mappingsGiven = true;
            GamepadMappings.Apply(Environment.GetEnvironmentVariable, GamepadMappings.BundledPath, SetGamepadMappings, Runtime.Current?.Log);
        }
        state.SetFocused(IsWindowFocused());
        foreach (var (key, raylib) in Keys)
        {
            state.SetKey(key, IsKeyDown(raylib));
            if (IsKeyPressed(raylib))
                state.PressKey(key);
        }
        // The key state alone loses a tap whose press and release both came in since the last frame; the queue of
        // pressed keys keeps it, so the tap is down for one frame.
        var reported = 0;
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            reported++;
            if (KeyOfRaylib.TryGetValue(code, out var key))
                state.PressKey(key);
            else
                state.PressUnreadKey();
        }

        state.SetPointerPosition(GetMousePosition());
        // The first frame and each change of cursor mode report the whole position as motion.
        if (_dropDeltaFrames > 0)
            _dropDeltaFrames--;
        else
            state.AddPointerDelta(GetMouseDelta());
        state.AddWheel(GetMouseWheelMove());
        CountServerPresses();
        if (_unreadKeys.Poll(_serverKeyPresses, reported))
            state.PressUnreadKey();
        foreach (var (button, raylib) in MouseButtons)
            PollPointer(state, button, raylib);

        var pad = ChosenPad();
        state.SetGamepad(pad >= 0);
        if (pad >= 0)
        {
            foreach (var (button, raylib) in PadButtons)
            {
                state.SetGamepadButton(button, IsGamepadButtonDown(pad, raylib));
                if (IsGamepadButtonPressed(pad, raylib))
                    state.PressGamepadButton(button);
            }
            state.SetGamepadAxis(EngineGamepadAxis.LeftX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
            state.SetGamepadAxis(EngineGamepadAxis.LeftY, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
            state.SetGamepadAxis(EngineGamepadAxis.RightX, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
            state.SetGamepadAxis(EngineGamepadAxis.RightY, GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
            // Triggers rest at -1 and reach 1 when pulled; the game reads 0..1.
            state.SetGamepadAxis(EngineGamepadAxis.LeftTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f);
            state.SetGamepadAxis(EngineGamepadAxis.RightTrigger, (GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f);
        }

        PollTouches(state);
    }

    public void Dispose()
    {
        _rawPresses?.Dispose();
        _rawPresses = null;
    }

    /// <summary>Applies the cursor mode the game asked for during the frame.</summary>
    public void ApplyCursor(InputState state)
    {
        if (state.CursorLock != _appliedLock)
        {
            // Every mode other than Locked frees the cursor.
            if (state.CursorLock == CursorLockMode.Locked)
                DisableCursor();
            else
                EnableCursor();
            _appliedLock = state.CursorLock;
            // Disabling the cursor also hides it and enabling shows it, so the record follows. If
            // the game wants a free but hidden cursor, the record now says visible, the check
            // below sees the difference and hides it in this same call.
            _appliedVisible = state.CursorLock != CursorLockMode.Locked;
            _dropDeltaFrames = 2;
        }
        // A visibility request made while locked is left alone until the lock ends.
        if (state.CursorLock != CursorLockMode.Locked && state.CursorVisible != _appliedVisible)
        {
            if (state.CursorVisible)
                ShowCursor();
            else
                HideCursor();
            _appliedVisible = state.CursorVisible;
        }
    }

    /// <summary>
    /// Finds each finger's phase by comparing this poll's ids with _lastTouch: a new id has begun,
    /// a known id elsewhere has moved, and a remembered id no longer listed has ended. A finger
    /// going from (100, 50) to (110, 50) is sent as Moved with a delta of (10, 0).
    /// </summary>
    private void PollTouches(InputState state)
    {
        state.SettleTouches();
        var count = GetTouchPointCount();
        var seen = _seenTouches;
        seen.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            var position = GetTouchPosition(i);
            seen.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
            {
                // A finger at rest sends nothing, but its id still counts as seen, so it is not
                // taken for lifted.
                if (last != position)
                    state.SetTouch(new Touch(id, position, position - last, TouchPhase.Moved));
            }
            else
            {
                state.SetTouch(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
            _lastTouch[id] = position;
        }
        _goneTouches.Clear();
        foreach (var id in _lastTouch.Keys)
            if (!seen.Contains(id))
                _goneTouches.Add(id);
        foreach (var id in _goneTouches)
        {
            // raylib no longer lists this finger, so it ends where it was last seen. The position
            // is read before the entry goes, and the entry must go, or the touch would end again
            // at every poll.
            state.SetTouch(new Touch(id, _lastTouch[id], Vector2.Zero, TouchPhase.Ended));
            _lastTouch.Remove(id);
        }
    }

    /// <summary>
    /// A button pressed since the last frame is down for this frame even if let go already: raylib's pressed query
    /// for a press it saw, the server's count (see <see cref="ShortClickLatch"/>) for a click that came and went
    /// between two of raylib's polls, which raylib never sees.
    /// </summary>
    private void PollPointer(InputState state, PointerButton button, MouseButton raylib)
    {
        var down = IsMouseButtonDown(raylib);
        var pressed = IsMouseButtonPressed(raylib);
        state.SetPointerButton(button, down);
        if (pressed)
            state.PressPointerButton(button);
        if (_shortClicks[(int)button].Poll(_serverPresses[(int)button], pressed, down))
            state.PressPointerButton(button);
    }

    /// <summary>The server's presses since the last frame that belong to this window: it has the focus and the pointer (or holds it captured).</summary>
    private void CountServerPresses()
    {
        if (!_rawPressesTried)
        {
            _rawPressesTried = true;
            _rawPresses = X11RawPresses.Open(out var why);
            if (_rawPresses is null)
                Log.Info($"input: {why}; a click shorter than a frame may be missed");
        }
        Array.Clear(_serverPresses);
        _serverKeyPresses = 0;
        if (_rawPresses is null)
            return;
        _rawPresses.Drain(_serverPresses, out _serverKeyPresses);
        if (!IsWindowFocused())
            _serverKeyPresses = 0;
        if (!IsWindowFocused() || (!IsCursorHidden() && !IsCursorOnScreen()))
            Array.Clear(_serverPresses);
    }

    private const int WorldKey1 = 161, WorldKey2 = 162, F13Code = 302;

    /// <summary>Every key the game reads, with raylib's code for it.</summary>
    internal static IEnumerable<(Key Key, int Code)> KeyTable => Keys.Select(k => (k.Key, (int)k.Raylib));

    /// <summary>The codes of the keys raylib names that a desktop window reports: all but none and a phone's keys.</summary>
    internal static IEnumerable<int> DesktopKeyCodes => Enum.GetValues<KeyboardKey>()
        .Except([KeyboardKey.Null, KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown])
        .Select(k => (int)k);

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
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.ScrollLock, KeyboardKey.ScrollLock), (Key.NumLock, KeyboardKey.NumLock),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper), (Key.KeyboardMenu, KeyboardKey.KeyboardMenu),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.KeypadEquals, KeyboardKey.KpEqual),
            // Reported by the window library with codes raylib's list has no names for.
            (Key.NonUs1, (KeyboardKey)WorldKey1), (Key.NonUs2, (KeyboardKey)WorldKey2),
        ]);
        for (var k = Key.F13; k <= Key.F24; k++)
            table.Add((k, (KeyboardKey)(F13Code + (k - Key.F13))));
        return [.. table];
    }
}

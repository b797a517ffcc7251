namespace Defuse.Engine.Controls;

/// <summary>
/// Keyboard keys the game can read, named by where they sit on a US keyboard: the key right of L is
/// <see cref="Semicolon"/> whatever a French or German layout prints on it.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backquote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Apostrophe, Semicolon, LeftBracket, RightBracket, Backslash,
    Insert, Delete, Home, End, PageUp, PageDown,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,
    LeftSuper, RightSuper, KeyboardMenu,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEquals,
    F13, F14, F15, F16, F17, F18, F19, F20, F21, F22, F23, F24,

    /// <summary>The extra keys of keyboards other than the US one (the key between left Shift and Z on most of Europe's).</summary>
    NonUs1, NonUs2,
    Count,
}

namespace Defuse.Engine.Controls;

/// <summary>This frame's keys, pointer, wheel, gamepad and touches, and the cursor's lock and visibility.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, so it follows a change of runtime; with none running it throws
    /// rather than reporting idle input.
    /// </summary>
    private static InputState State => Runtime.Current?.Input ?? throw new InvalidOperationException("No runtime is running.");

    public static bool GetKey(Key key) => State.GetKey(key);

    /// <summary>
    /// Also true when a held key was let go and pressed again between polls, because PressKey
    /// records the press separately.
    /// </summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>
    /// The scan starts at index 1, so the key with value 0 is not counted, nor are pointer or
    /// gamepad presses.
    /// </summary>
    public static bool AnyKeyDown => State.AnyKeyDown();

    /// <summary>A key went down this frame that the game has no name for, so it cannot be bound.</summary>
    public static bool UnreadKeyDown => State.UnreadKeyDown;

    public static bool GetPointer(PointerButton button = PointerButton.Left) => State.GetPointer(button);

    public static bool GetPointerDown(PointerButton button = PointerButton.Left) => State.GetPointerDown(button);

    public static bool GetPointerUp(PointerButton button = PointerButton.Left) => State.GetPointerUp(button);

    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => State.PointerDelta;

    public static float Wheel => State.Wheel;

    public static bool GamepadConnected => State.GamepadConnected;

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => State.GetGamepadButtonUp(button);

    /// <summary>
    /// Within -1 to 1, because SetGamepadAxis clamps what it stores.
    /// </summary>
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);

    /// <summary>
    /// The state's own live list, not a snapshot: later frames change it.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>Whether the game's window has the keyboard focus.</summary>
    public static bool Focused => State.Focused;

    public static int TouchCount => State.Touches.Count;

    /// <summary>Raw axes: "Mouse X", "Mouse Y" (pointer motion in pixels), "Mouse ScrollWheel" and the gamepad sticks.</summary>
    public static float GetAxisRaw(string axis) => axis switch
    {
        "Mouse X" => State.PointerDelta.X,
        "Mouse Y" => -State.PointerDelta.Y,
        "Mouse ScrollWheel" => State.Wheel,
        "Pad LeftX" => State.GetGamepadAxis(GamepadAxis.LeftX),
        "Pad LeftY" => State.GetGamepadAxis(GamepadAxis.LeftY),
        "Pad RightX" => State.GetGamepadAxis(GamepadAxis.RightX),
        "Pad RightY" => State.GetGamepadAxis(GamepadAxis.RightY),
        "Pad LeftTrigger" => State.GetGamepadAxis(GamepadAxis.LeftTrigger),
        "Pad RightTrigger" => State.GetGamepadAxis(GamepadAxis.RightTrigger),
        _ => 0f,
    };

    public static CursorLockMode CursorLock
    {
        get => State.CursorLock;
        set => State.CursorLock = value;
    }

    public static bool CursorVisible
    {
        get => State.CursorVisible;
        set => State.CursorVisible = value;
    }
}

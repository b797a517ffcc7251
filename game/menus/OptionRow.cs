namespace Defuse.Game.Menus;

/// <summary>The rows of the options screen that step through values.</summary>
public enum OptionRow
{
    MouseSensitivity,
    InvertY,
    FieldOfView,
    CrouchMode,
    ZoomMode,
    TouchControls,
    ShowFps,
    GamepadLookSpeed,
    GamepadDeadZone,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    WindowMode,
    FrameCap,
    VSync,
    Msaa,
    MiniMap,
    Difficulty,
    TextSize,
    Gamepad,
    MouseSmoothing,
    ZoomedSensitivity,
    Count,
}

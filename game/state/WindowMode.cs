namespace Defuse.Game.State;

/// <summary>How the desktop window is shown.</summary>
public enum WindowMode
{
    Windowed,
    Borderless,
}

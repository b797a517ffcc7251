namespace Defuse.Game.State;

/// <summary>When the on-screen touch controls are shown.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden until a finger touches the screen, then shown for the rest of the run.</summary>
    Auto,
    Always,
    Never,
}

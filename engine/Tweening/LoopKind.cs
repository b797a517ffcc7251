namespace Defuse.Engine.Tweening;

/// <summary>How a looping tween starts its next leg.</summary>
public enum LoopKind
{
    /// <summary>Each leg jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Legs alternate: forward to the target, then back to the start.</summary>
    PingPong,
}

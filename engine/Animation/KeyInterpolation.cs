namespace Defuse.Engine.Animation;

/// <summary>How a clip moves between two keyframes of a joint.</summary>
public enum KeyInterpolation
{
    /// <summary>Eases in and out of every key: limbs slow down at the ends of a swing.</summary>
    Smooth,

    /// <summary>Constant speed from key to key.</summary>
    Linear,

    /// <summary>Holds each key until the next one.</summary>
    Step,
}

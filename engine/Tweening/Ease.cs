namespace Defuse.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration. "In" starts slowly, "out" ends slowly.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,

    /// <summary>Pulls back a little before setting off.</summary>
    InBack,

    /// <summary>Overshoots the target a little and settles back onto it.</summary>
    OutBack,

    /// <summary>Overshoots and springs around the target before settling.</summary>
    OutElastic,

    /// <summary>Drops onto the target and bounces a few times.</summary>
    OutBounce,
}

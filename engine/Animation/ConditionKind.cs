namespace Defuse.Engine.Animation;

public enum ConditionKind
{
    /// <summary>The trigger is set; taking the transition clears it.</summary>
    Trigger,
    BoolTrue,
    BoolFalse,
    FloatGreater,
    FloatLess,
    IntEquals,
    IntNotEquals,

    /// <summary>The state has played to the given normalized time (1 = the end of its first pass).</summary>
    ExitTime,
}

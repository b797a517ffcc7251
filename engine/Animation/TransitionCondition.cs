namespace Defuse.Engine.Animation;

/// <summary>One test a transition needs to pass: on a parameter of the animator, or on the state's own time.</summary>
public readonly record struct TransitionCondition(ConditionKind Kind, string Parameter, float Threshold)
{
    public static TransitionCondition Trigger(string name) => new(ConditionKind.Trigger, name, 0f);

    public static TransitionCondition IsTrue(string name) => new(ConditionKind.BoolTrue, name, 0f);

    public static TransitionCondition IsFalse(string name) => new(ConditionKind.BoolFalse, name, 0f);

    public static TransitionCondition Greater(string name, float threshold) => new(ConditionKind.FloatGreater, name, threshold);

    public static TransitionCondition Less(string name, float threshold) => new(ConditionKind.FloatLess, name, threshold);

    public static TransitionCondition IntEquals(string name, int value) => new(ConditionKind.IntEquals, name, value);

    public static TransitionCondition IntNotEquals(string name, int value) => new(ConditionKind.IntNotEquals, name, value);

    /// <summary>Passes once the current state has played to <paramref name="normalizedTime"/>.</summary>
    public static TransitionCondition AtExit(float normalizedTime = 1f) => new(ConditionKind.ExitTime, "", normalizedTime);
}

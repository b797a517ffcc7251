namespace Defuse.Engine.Animation;

/// <summary>
/// Moves a layer from one state (or from any state, when <see cref="From"/> is null) to another with a
/// cross-fade, once every condition holds; one without conditions moves on when its state has played once.
/// Transitions are tried in the order they were added to the layer, and a layer takes at most one a frame.
/// </summary>
public sealed class Transition(string? from, string to, float fadeSeconds, params TransitionCondition[] conditions)
{
    /// <summary>The state this leaves; null for any state.</summary>
    public string? From { get; } = from;

    public string To { get; } = to;

    public float FadeSeconds { get; } = MathF.Max(0f, fadeSeconds);

    public IReadOnlyList<TransitionCondition> Conditions { get; } = conditions;

    /// <summary>
    /// Whether a transition from any state may restart the state it leads to. Off by default, so a condition on a
    /// bool that stays true does not restart its state every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; init; }

    public override string ToString() => $"{From ?? "any"} -> {To}";
}

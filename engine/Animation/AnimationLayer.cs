namespace Defuse.Engine.Animation;

/// <summary>
/// One layer of an <see cref="AnimationGraph"/>: its states, transitions, default state and weight. Layers above
/// the base one override only the joints their clips move, by the layer's weight (an upper-body layer moves arms
/// and chest over the legs of the base layer).
/// </summary>
public sealed class AnimationLayer
{
    private readonly List<AnimationState> _states = [];
    private readonly List<Transition> _transitions = [];

    internal AnimationLayer(string name, float weight, bool ikPass)
    {
        Name = name;
        Weight = MathUtil.Clamp01(weight);
        IkPass = ikPass;
    }

    public string Name { get; }

    /// <summary>The weight a new animator starts the layer with.</summary>
    public float Weight { get; }

    /// <summary>Whether the animator calls <c>OnIk</c> of its object's behaviours for this layer.</summary>
    public bool IkPass { get; }

    /// <summary>The state a new animator starts in, and where exit transitions usually lead; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<Transition> Transitions => _transitions;

    public AnimationLayer AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (IndexOf(name) >= 0)
        {
            Log.Warn($"layer '{Name}': a second state named '{name}' is ignored.");
            return this;
        }
        _states.Add(new AnimationState(name, clip, speed));
        DefaultState ??= name;
        return this;
    }

    /// <summary>Adds a state named after its clip.</summary>
    public AnimationLayer AddState(AnimationClip clip, float speed = 1f) => AddState(clip.Name, clip, speed);

    public AnimationLayer AddTransition(Transition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public AnimationLayer AddTransition(string? from, string to, float fadeSeconds, params TransitionCondition[] conditions) =>
        AddTransition(new Transition(from, to, fadeSeconds, conditions));

    /// <summary>When <paramref name="state"/> has played once, fades back to the default state.</summary>
    public AnimationLayer ReturnToDefault(string state, float fadeSeconds = 0.2f)
    {
        if (DefaultState is null)
        {
            Log.Warn($"layer '{Name}': '{state}' cannot return to a default state before the layer has one.");
            return this;
        }
        return AddTransition(state, DefaultState, fadeSeconds, TransitionCondition.AtExit());
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _states.Count; i++)
            if (_states[i].Name == name)
                return i;
        return -1;
    }

    public AnimationState? Find(string name) => IndexOf(name) is var i and >= 0 ? _states[i] : null;

    public override string ToString() => Name;
}

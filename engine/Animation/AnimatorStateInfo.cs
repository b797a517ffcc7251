namespace Defuse.Engine.Animation;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts passes: 0.5 is half-way through the first, 2.25 a
/// quarter into the third; a state that does not loop holds its last pose past 1.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>The state of an empty layer.</summary>
    public static readonly AnimatorStateInfo None = new("", 0f, 0f, true, 1f);

    public bool IsName(string name) => Name == name;
}

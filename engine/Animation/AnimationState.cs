namespace Defuse.Engine.Animation;

/// <summary>A named state of a layer: a clip played at a speed. A state without a clip leaves the layer empty.</summary>
public sealed class AnimationState(string name, AnimationClip? clip, float speed = 1f)
{
    public string Name { get; } = name;

    public AnimationClip? Clip { get; } = clip;

    public float Speed { get; } = speed;

    public bool Loop => Clip?.Loop ?? true;

    /// <summary>Seconds one pass takes at the state's speed.</summary>
    public float Length => Clip is null ? 0f : Clip.Length / MathF.Max(MathF.Abs(Speed), 1e-6f);

    public override string ToString() => Name;
}

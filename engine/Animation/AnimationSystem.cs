namespace Defuse.Engine.Animation;

/// <summary>Poses every live animator's character after LateUpdate and runs its IK pass.</summary>
public sealed class AnimationSystem(Runtime runtime)
{
    internal Runtime Runtime { get; } = runtime;

    internal void PoseAll(float dt)
    {
    }
}

namespace Defuse.Engine.Animation;

/// <summary>Poses every live animator's character after LateUpdate and runs its IK pass.</summary>
public sealed class AnimationSystem(Runtime runtime)
{
    internal Runtime Runtime { get; } = runtime;

    internal void PoseAll(float dt)
    {
        // Animators run on game time: with the clock stopped they hold their pose and skip the IK pass.
        if (!(dt > 0f))
            return;
        var animators = Runtime.Set<Animator>().Items;
        // An OnIk call may add an animator; it poses from the next frame on.
        var count = animators.Count;
        for (var i = 0; i < count && i < animators.Count; i++)
        {
            var animator = animators[i];
            if (!animator.IsActiveAndEnabled)
                continue;
            try { animator.Advance(dt); }
            catch (Exception e) { Runtime.Lifecycle.Report(animator, e); }
        }
    }
}

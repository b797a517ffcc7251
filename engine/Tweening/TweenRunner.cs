namespace Defuse.Engine.Tweening;

/// <summary>Advances every running tween on game time and fires completion calls.</summary>
public sealed class TweenRunner(Runtime runtime)
{
    internal Runtime Runtime { get; } = runtime;

    internal void Advance(float dt)
    {
    }

    internal void SceneUnloaded()
    {
    }
}

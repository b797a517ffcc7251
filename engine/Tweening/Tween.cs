namespace Defuse.Engine.Tweening;

/// <summary>
/// The running game's tweening service: animates positions, rotations, scales, fades and plain numbers on game
/// time. Each call returns a <see cref="TweenHandle"/> to set the tween up:
/// <c>Tween.MoveLocal(panel, shown, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).OnComplete(menu.Opened)</c>.
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => Runtime.Current?.Tweens ?? throw new InvalidOperationException("No runtime is running.");

    /// <inheritdoc cref="TweenRunner.Move"/>
    public static TweenHandle Move(SceneObject target, Vector3 to, float duration) => Runner.Move(target, to, duration);

    public static TweenHandle MoveLocal(SceneObject target, Vector3 to, float duration) => Runner.MoveLocal(target, to, duration);

    /// <inheritdoc cref="TweenRunner.Rotate"/>
    public static TweenHandle Rotate(SceneObject target, Vector3 eulerTo, float duration) => Runner.Rotate(target, eulerTo, duration);

    /// <inheritdoc cref="TweenRunner.RotateLocal"/>
    public static TweenHandle RotateLocal(SceneObject target, Vector3 eulerTo, float duration) => Runner.RotateLocal(target, eulerTo, duration);

    /// <inheritdoc cref="TweenRunner.Scale"/>
    public static TweenHandle Scale(SceneObject target, Vector3 to, float duration) => Runner.Scale(target, to, duration);

    /// <inheritdoc cref="TweenRunner.Fade"/>
    public static TweenHandle Fade(SceneObject target, float alpha, float duration) => Runner.Fade(target, alpha, duration);

    /// <inheritdoc cref="TweenRunner.Value"/>
    public static TweenHandle Value(SceneObject? owner, float from, float to, float duration, Action<float> onUpdate) =>
        Runner.Value(owner, from, to, duration, onUpdate);

    /// <inheritdoc cref="TweenRunner.Pause"/>
    public static void Pause(SceneObject target) => Runner.Pause(target);

    public static void Resume(SceneObject target) => Runner.Resume(target);

    /// <inheritdoc cref="TweenRunner.Cancel(SceneObject, bool)"/>
    public static void Cancel(SceneObject target, bool jumpToEnd = false) => Runner.Cancel(target, jumpToEnd);

    /// <inheritdoc cref="TweenRunner.IsTweening"/>
    public static bool IsTweening(SceneObject target) => Runner.IsTweening(target);
}

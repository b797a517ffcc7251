namespace Defuse.Game.Scene;

/// <summary>
/// What the interface effects share: once before the first frame, one tween of the object itself, played to its
/// target and back for ever. Each effect says only what its first leg is.
/// </summary>
public abstract class LoopingEffect : Behaviour
{
    protected sealed override void Start() => FirstLeg().SetLoops(-1, LoopKind.PingPong);

    /// <summary>Starts the tween to the effect's target; the loop plays it back and forth from there.</summary>
    protected abstract TweenHandle FirstLeg();
}

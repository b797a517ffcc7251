namespace Defuse.Game.Scene;

/// <summary>An endless bounce 0.2 units to the right and back.</summary>
public sealed class LeftArrowEffect : LoopingEffect
{
    protected override TweenHandle FirstLeg() => InterfaceUnits.MoveBy(SceneObject, new Vector2(0.2f, 0f), 0.5f).SetEase(Ease.OutSine);
}

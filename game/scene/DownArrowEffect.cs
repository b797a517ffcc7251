namespace Defuse.Game.Scene;

/// <summary>An endless bounce 0.2 units down and back.</summary>
public sealed class DownArrowEffect : LoopingEffect
{
    protected override TweenHandle FirstLeg() => InterfaceUnits.MoveBy(SceneObject, new Vector2(0f, -0.2f), 0.5f).SetEase(Ease.OutSine);
}

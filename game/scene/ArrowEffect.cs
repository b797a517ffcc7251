namespace Defuse.Game.Scene;

/// <summary>An endless pulse of the object's width to 98 %, at a tenth of its scale a second; its height stays.</summary>
public sealed class ArrowEffect : LoopingEffect
{
    protected override TweenHandle FirstLeg()
    {
        var s = Transform.LocalScale;
        return Tween.Scale(SceneObject, new Vector3(0.98f, s.Y, s.Z), 1f).SetSpeed(0.1f).SetEase(Ease.Linear);
    }
}

/*
 * Gives LoopingEffect its first leg: a half-second tween to absolute x and y scale 1.1, z kept.
 */
namespace Defuse.Game.Scene;

/// <summary>An endless elastic pulse to 110 % size.</summary>
public sealed class ScaleBtnEffect : LoopingEffect
{
    protected override TweenHandle FirstLeg()
    {
        var z = Transform.LocalScale.Z;
        return Tween.Scale(SceneObject, new Vector3(1.1f, 1.1f, z), 0.5f).SetEase(Ease.OutElastic);
    }
}

namespace Defuse.Game.Scene;

/// <summary>An endless wobble between +5 and -5 degrees about z, 10/45 of a second a swing.</summary>
public sealed class ButtonEffect : LoopingEffect
{
    protected override TweenHandle FirstLeg()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        var e = Transform.EulerAngles;
        return Tween.Rotate(SceneObject, new Vector3(e.X, e.Y, -5f), 1f).SetSpeed(45f).SetEase(Ease.Linear);
    }
}

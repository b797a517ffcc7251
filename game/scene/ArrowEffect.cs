namespace Defuse.Game.Scene;

/// <summary>An endless gentle pulse of the object's width.</summary>
public sealed class ArrowEffect : Behaviour
{
    protected override void Start()
    {
        var s = Transform.LocalScale;
        Tween.Scale(SceneObject, new Vector3(0.98f, s.Y, s.Z), 1f).SetSpeed(0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.PingPong);
    }
}

namespace Defuse.Game.Scene;

/// <summary>A 5-degree tilt about the object's own z axis, then an endless fast spin: three turns backwards every 0.8 seconds.</summary>
public sealed class Rotation : Behaviour
{
    protected override void Start()
    {
        Transform.Rotate(new Vector3(0f, 0f, 5f));
        var e = Transform.EulerAngles;
        Tween.Rotate(SceneObject, new Vector3(e.X, -1080f, e.Z), 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Restart);
    }
}

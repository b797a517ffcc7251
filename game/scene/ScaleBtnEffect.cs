/*
 * Start hands the whole pulse to one looping tween.
 */
namespace Defuse.Game.Scene;

/// <summary>An endless elastic pulse to 110 % size.</summary>
public sealed class ScaleBtnEffect : Behaviour
{
    protected override void Start()
    {
        var z = Transform.LocalScale.Z;
        // The 1.1 is an absolute scale, whatever x and y start at; z keeps its own.
        Tween.Scale(SceneObject, new Vector3(1.1f, 1.1f, z), 0.5f).SetEase(Ease.OutElastic).SetLoops(-1, LoopKind.PingPong);
    }
}

namespace Defuse.Game.Scene;

/// <summary>An endless spin about the world's y axis at one of three speeds; an unknown speed leaves the object still.</summary>
public sealed class LoopRotate : Behaviour
{
    /// <summary>The angle each leg of the spin runs to: 278 whole turns, so a restart lands where the leg began.</summary>
    public const float TargetAngle = 100080f;

    public speedType movement = speedType.normal;

    /// <summary>Degrees a second for a speed; 0 for a value that is not one.</summary>
    public static float DegreesPerSecond(speedType movement) => movement switch
    {
        speedType.normal => 55f,
        speedType.medium => 65f,
        speedType.hard => 75f,
        _ => 0f,
    };

    protected override void Start()
    {
        var speed = DegreesPerSecond(movement);
        if (speed <= 0f)
            return;
        var e = Transform.EulerAngles;
        Tween.Rotate(SceneObject, new Vector3(e.X, TargetAngle, e.Z), 1f)
            .SetSpeed(speed).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Restart);
    }
}

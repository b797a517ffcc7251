namespace Defuse.Game.Player;

/// <summary>Keeps a displayed model spinning about its vertical axis; a new spin starts at every enable.</summary>
public sealed class GunRotation : Behaviour
{
    /// <summary>Spin speed in degrees per second.</summary>
    public float speed = 30f;

    protected override void OnEnable() => StartRotation();

    /// <summary>
    /// Spins to a y angle 150000 degrees below the rotation's y component, restarting when done. The start
    /// angle is the quaternion's y component (a number from -1 to 1), not an angle, as the showcase always did.
    /// </summary>
    public void StartRotation()
    {
        var local = Transform.LocalEulerAngles;
        var target = new Vector3(local.X, Transform.LocalRotation.Y - 150000f, local.Z);
        Tween.RotateLocal(SceneObject, target, 1f).SetSpeed(speed).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Restart);
    }
}

namespace Defuse.Game.Player;

/// <summary>
/// Keeps a displayed model spinning about its vertical axis; a new spin starts at every enable and ends at the
/// disable, so a model shown again and again, or handed back after a drag, turns with one spin.
/// </summary>
public sealed class GunRotation : Behaviour
{
    /// <summary>Spin speed in degrees per second.</summary>
    public float speed = 30f;

    private TweenHandle _spin;

    /// <summary>The spin now running; stale while the component is disabled.</summary>
    public TweenHandle Spin => _spin;

    protected override void OnEnable() => StartRotation();

    // An endless spin never ends by itself: left running, each showing would add one more.
    protected override void OnDisable() => _spin.Cancel();

    /// <summary>
    /// Spins to a y angle 150000 degrees below the rotation's y component, restarting when done. The start
    /// angle is the quaternion's y component (a number from -1 to 1), not an angle, as the showcase always did.
    /// A spin already running is replaced.
    /// </summary>
    public void StartRotation()
    {
        _spin.Cancel();
        var local = Transform.LocalEulerAngles;
        var target = new Vector3(local.X, Transform.LocalRotation.Y - 150000f, local.Z);
        _spin = Tween.RotateLocal(SceneObject, target, 1f).SetSpeed(speed).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Restart);
    }
}

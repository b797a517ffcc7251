namespace Defuse.Game.Scene;

/// <summary>
/// Deactivates its object <see cref="time"/> seconds of game time after its first start. The countdown belongs to
/// that start: an object switched on again later stays on.
/// </summary>
public sealed class DisableObject : Behaviour
{
    public float time = 1f;

    protected override void Start() => StartRoutine(DisableLater());

    private IEnumerator DisableLater()
    {
        yield return Wait.Seconds(time);
        SceneObject.SetActive(false);
    }
}

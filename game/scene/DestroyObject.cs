namespace Defuse.Game.Scene;

/// <summary>Destroys its object <see cref="time"/> seconds of game time after its first start.</summary>
public sealed class DestroyObject : Behaviour
{
    public float time = 1f;

    protected override void Start() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return Wait.Seconds(time);
        SceneObject.Destroy(SceneObject);
    }
}

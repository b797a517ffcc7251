namespace Defuse.Fps.Damage;

/// <summary>
/// Brings an object back after its death: the damage handler deactivates the object instead of destroying it, and
/// after <see cref="Delay"/> seconds of game time the respawner puts it back at the pose it woke with, at full health.
/// </summary>
public sealed class Respawner : Behaviour
{
    private Vector3 _spawnPosition;
    private Quaternion _spawnRotation = Quaternion.Identity;
    private DamageHandler? _handler;

    public float Delay { get; set; } = 5f;

    protected override void Wake()
    {
        _spawnPosition = Transform.Position;
        _spawnRotation = Transform.Rotation;
    }

    internal void Schedule(DamageHandler handler)
    {
        _handler = handler;
        // Delayed calls run on an inactive object too, which is what lets it wake itself up again.
        Invoke(Respawn, MathF.Max(0f, float.IsFinite(Delay) ? Delay : 0f));
    }

    private void Respawn()
    {
        Transform.SetPositionAndRotation(_spawnPosition, _spawnRotation);
        _handler?.Revive();
        SceneObject.SetActive(true);
    }
}

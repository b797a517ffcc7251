namespace Defuse.Engine.Navigation;

/// <summary>
/// A moving round obstacle that agents steer around and never overlap, such as the player. Static level
/// geometry belongs in the baked grid instead.
/// </summary>
public sealed class NavObstacle : Component
{
    private float _radius = 0.5f;

    /// <summary>The obstacle's radius in metres about its object's position.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"{this}: radius {value} is not a distance; keeping {_radius}.");
                return;
            }
            _radius = value;
        }
    }

    /// <summary>A disabled obstacle is ignored by agents.</summary>
    public bool Enabled { get; set; } = true;

    internal bool Counts => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override void Attached() => SceneObject.Runtime.Set<NavObstacle>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<NavObstacle>().Remove(this);
}

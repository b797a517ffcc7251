namespace Defuse.Game.Scene;

/// <summary>
/// Casts a ray along its forward axis every frame and shows a marker just in front of what it meets: the red one on
/// objects of layer <see cref="RedLayer"/>, the green one on layer <see cref="GreenLayer"/>. A marker whose layer
/// the ray does not meet, or a ray that meets nothing, hides it, so no marker hangs where the pointer no longer points.
/// </summary>
public sealed class LaserPointer : Behaviour
{
    public const int RedLayer = 25;
    public const int GreenLayer = 30;

    /// <summary>How far in front of the surface a marker sits, so it is not drawn into it.</summary>
    public const float MarkerLift = 0.2f;

    public SceneObject? RedLaser;

    public SceneObject? GreenLaser;

    public float Length = 100000f;

    /// <summary>Whether the last ray met something.</summary>
    public bool HasHit { get; private set; }

    /// <summary>How far the last ray went: to what it met, else its whole length.</summary>
    public float HitDistance { get; private set; }

    protected override void Update()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        HasHit = Physics.Raycast(origin, forward, out var hit, Length);
        if (!HasHit)
        {
            HitDistance = Length;
            Hide(GreenLaser);
            Hide(RedLaser);
            return;
        }
        HitDistance = hit.Distance;
        var layer = hit.Collider.SceneObject.Layer;
        Place(GreenLaser, layer == GreenLayer, hit.Point, forward);
        Place(RedLaser, layer == RedLayer, hit.Point, forward);
    }

    private static void Place(SceneObject? marker, bool onIt, Vector3 point, Vector3 forward)
    {
        if (marker is null || marker.IsDestroyed)
            return;
        if (!onIt)
        {
            marker.SetActive(false);
            return;
        }
        marker.Transform.Position = point - forward * MarkerLift;
        marker.Transform.Forward = -forward;
        marker.SetActive(true);
    }

    private static void Hide(SceneObject? marker)
    {
        if (marker is not null && !marker.IsDestroyed)
            marker.SetActive(false);
    }
}

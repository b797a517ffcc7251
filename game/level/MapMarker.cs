using Defuse.Fps.View;
using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// Moves the player's dot on the map panel (world x to the right, world z downwards, scaled to the map) and turns
/// it with the view's heading, so that "up on the map" and "where I look" can be compared. With the rotating
/// mini-map chosen in the options, the plan itself turns the other way about its centre: the heading points up,
/// and the plan shrinks to <see cref="rotatingScale"/> so that no corner leaves the panel as it turns.
/// </summary>
public sealed class MapMarker : Behaviour
{
    /// <summary>The dot; its anchored position is measured from the map's centre.</summary>
    public RectTransform? marker;

    /// <summary>The player the dot follows.</summary>
    public SceneObject? player;

    /// <summary>Map units per metre.</summary>
    public float scale = 1f;

    /// <summary>The world point (x, z) at the map's centre.</summary>
    public Vector2 centre;

    /// <summary>The plan's size on screen while it turns, as a share of its fixed size.</summary>
    public float rotatingScale = 1f;

    /// <summary>
    /// The view's heading in degrees: 0 facing -z (up on a fixed map), positive turning right, which on the map
    /// (drawn y downwards) is clockwise, as the interface turns an element by a positive angle.
    /// </summary>
    public float Heading { get; private set; }

    /// <summary>The plan's turn in degrees: 0 on a fixed map, the negated heading on a rotating one.</summary>
    public float MapRotation { get; private set; }

    protected override void LateUpdate()
    {
        if (marker is null || player is null)
            return;
        var p = player.Transform.Position;
        marker.AnchoredPosition = (new Vector2(p.X, p.Z) - centre) * scale;
        Heading = FpsCamera.PitchYawOf(player.Transform.Rotation).Y;
        var rotates = PlayerOptions.Active.MiniMapRotates;
        MapRotation = rotates ? -Heading : 0f;
        Turn(marker.Transform, Heading);
        Turn(Transform, MapRotation);
        var size = rotates ? rotatingScale : 1f;
        if (Transform.LocalScale.X != size)
        {
            Transform.LocalScale = new Vector3(size, size, 1f);
            // The dot keeps its size on the shrunken plan: it is what the player looks for.
            var keep = 1f / MathF.Max(size, 0.01f);
            marker.Transform.LocalScale = new Vector3(keep, keep, 1f);
        }
    }

    /// <summary>Sets an element's turn, leaving the layout alone when it has not changed.</summary>
    private static void Turn(Transform element, float degrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, 1f), degrees * MathUtil.Deg2Rad);
        if (element.LocalRotation != rotation)
            element.LocalRotation = rotation;
    }
}

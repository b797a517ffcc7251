namespace Defuse.Game.Level;

/// <summary>Moves the player's dot on the map panel: world x to the right, world z downwards, scaled to the map.</summary>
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

    protected override void LateUpdate()
    {
        if (marker is null || player is null)
            return;
        var p = player.Transform.Position;
        marker.AnchoredPosition = (new Vector2(p.X, p.Z) - centre) * scale;
    }
}

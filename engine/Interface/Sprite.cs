namespace Defuse.Engine.Interface;

/// <summary>A part of a texture to draw as an image or a sprite. <see cref="Region"/> is in texture pixels from the top left.</summary>
public sealed class Sprite(Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f, string name = "sprite")
{
    public Texture Texture { get; } = texture;

    public Rect Region { get; } = region;

    /// <summary>The sprite's own origin, 0..1 from the top left of its region.</summary>
    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public string Name { get; } = name;

    public static Sprite Whole(Texture texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name ?? texture.Name);
}

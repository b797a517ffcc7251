namespace Defuse.Engine.Rendering;

/// <summary>
/// A sprite drawn as a flat card in the object's x-y plane, seen from its +z side (a camera looking along
/// the object's forward sees it the right way round). Its size in metres is the sprite's pixels over its
/// pixels per unit, times the object's scale; the sprite's pivot sits on the object's position.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right, about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom, about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Blend and render queue; a plain alpha blend when null (the material's colour and texture are not used).</summary>
    public Material? Material { get; set; }

    /// <summary>Width and height in the object's own units: the sprite's region over its pixels per unit.</summary>
    public Vector2 Size
    {
        get
        {
            if (Sprite is not { } s)
                return Vector2.Zero;
            var ppu = s.PixelsPerUnit > 0f ? s.PixelsPerUnit : 100f;
            return new Vector2(MathF.Abs(s.Region.Width), MathF.Abs(s.Region.Height)) / ppu;
        }
    }

    /// <summary>
    /// The card's corners in the object's own space, (left, bottom) and (right, top), with the pivot at the
    /// origin. Flipping mirrors them about the pivot.
    /// </summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            if (Sprite is not { } s)
                return (Vector2.Zero, Vector2.Zero);
            var size = Size;
            // The pivot is measured from the top left; the card's y grows upwards.
            var left = -s.Pivot.X * size.X;
            var top = s.Pivot.Y * size.Y;
            var min = new Vector2(left, top - size.Y);
            var max = new Vector2(left + size.X, top);
            if (FlipX)
                (min.X, max.X) = (-max.X, -min.X);
            if (FlipY)
                (min.Y, max.Y) = (-max.Y, -min.Y);
            return (min, max);
        }
    }

    internal override void Attached() => SceneObject.Runtime.Set<SpriteRenderer>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<SpriteRenderer>().Remove(this);
}

namespace Defuse.Engine.Interface;

/// <summary>A part of a texture to draw as an image or a sprite. <see cref="Region"/> is in texture pixels from the top left.</summary>
public sealed class Sprite(Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f, string name = "sprite")
{
    private Rect _clearCentre;
    private int _clearCentreVersion = -1;

    public Texture Texture { get; } = texture;

    public Rect Region { get; } = region;

    /// <summary>The sprite's own origin, 0..1 from the top left of its region.</summary>
    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public string Name { get; } = name;

    /// <summary>
    /// The largest rectangle about the region's centre (0..1 of the region, from its top left) where the sprite is
    /// wholly transparent even under smooth sampling: a frame such as a vignette is drawn round it, not over it.
    /// Empty when the centre shows anything.
    /// </summary>
    public Rect ClearCentre
    {
        get
        {
            if (_clearCentreVersion != Texture.Version)
            {
                _clearCentre = FindClearCentre();
                _clearCentreVersion = Texture.Version;
            }
            return _clearCentre;
        }
    }

    public static Sprite Whole(Texture texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name ?? texture.Name);

    private Rect FindClearCentre()
    {
        var x0 = Math.Max(0, (int)Region.X);
        var y0 = Math.Max(0, (int)Region.Y);
        var x1 = Math.Min(Texture.Width, (int)(Region.X + Region.Width));
        var y1 = Math.Min(Texture.Height, (int)(Region.Y + Region.Height));
        if (x1 - x0 < 2 || y1 - y0 < 2 || Texture.Pixels.Length < Texture.Width * Texture.Height * 4)
            return default;
        // Texels [left, right) x [top, bottom), grown a ring side at a time from the two middle texels on each axis.
        var left = (x0 + x1) / 2 - 1;
        var right = left + 2;
        var top = (y0 + y1) / 2 - 1;
        var bottom = top + 2;
        if (!Clear(left, right, top, bottom))
            return default;
        var grew = true;
        while (grew)
        {
            grew = false;
            if (left > x0 && right < x1 && Clear(left - 1, left, top, bottom) && Clear(right, right + 1, top, bottom))
            {
                left--;
                right++;
                grew = true;
            }
            if (top > y0 && bottom < y1 && Clear(left, right, top - 1, top) && Clear(left, right, bottom, bottom + 1))
            {
                top--;
                bottom++;
                grew = true;
            }
        }
        // Smooth sampling blends neighbouring texels, so only the span between the outer clear texels' centres stays clear.
        var w = Region.Width;
        var h = Region.Height;
        return new Rect((left + 0.5f - Region.X) / w, (top + 0.5f - Region.Y) / h, (right - left - 1) / w, (bottom - top - 1) / h);
    }

    private bool Clear(int left, int right, int top, int bottom)
    {
        var pixels = Texture.Pixels;
        for (var y = top; y < bottom; y++)
            for (var x = left; x < right; x++)
                if (pixels[(y * Texture.Width + x) * 4 + 3] != 0)
                    return false;
        return true;
    }
}

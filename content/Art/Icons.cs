/*
 * Paints small interface sprites pixel by pixel from formulas over u and v, with v growing
 * downwards. The first read of a property generates its 64 by 64 texture and keeps the sprite in a
 * static field, so later reads share it.
 */
namespace Defuse.Content.Art;

/// <summary>Interface icons painted in code: padlock, arrows, ring.</summary>
public static class Icons
{
    private static Sprite? _padlock, _arrowLeft, _arrowRight, _ring;

    public static Sprite Padlock => _padlock ??= Sprite.Whole(Texture.Generate(64, 64, PaintPadlock, "padlock"));

    public static Sprite ArrowLeft => _arrowLeft ??= Sprite.Whole(Texture.Generate(64, 64, (u, v) => Chevron(u, v), "arrow-left"));

    public static Sprite ArrowRight => _arrowRight ??= Sprite.Whole(Texture.Generate(64, 64, (u, v) => Chevron(1f - u, v), "arrow-right"));

    /// <summary>A chevron pointing left.</summary>
    private static Color Chevron(float u, float v)
    {
        // The band shifts right with distance from the middle row: u 0.25 to 0.5 at v 0.5, but 0.7
        // to 0.95 at the top edge, which puts the tip on the left.
        var d = MathF.Abs(v - 0.5f);
        var inside = u > 0.25f + d * 0.9f && u < 0.5f + d * 0.9f;
        return inside ? Color.White : Color.Clear;
    }

    public static Sprite Ring => _ring ??= Sprite.Whole(Texture.Generate(64, 64, (u, v) =>
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        var angle = MathF.Atan2(v - 0.5f, u - 0.5f);
        // Alpha sweeps clockwise from 0 at the left through 0.25 at the top and 0.5 at the right
        // to 1 back at the left.
        var a = r is > 0.32f and < 0.46f ? MathUtil.Clamp01((angle + MathF.PI) / (2f * MathF.PI)) : 0f;
        return new Color(1, 1, 1, a);
    }, "ring"));

    private static Color PaintPadlock(float u, float v)
    {
        var body = u is > 0.2f and < 0.8f && v is > 0.45f and < 0.9f;
        var centre = new Vector2(0.5f, 0.45f);
        var r = Vector2.Distance(new Vector2(u, v), centre);
        // Reaches just below the body's top at 0.45 so no gap shows; the body is tested first and
        // covers the overlap.
        var shackle = v < 0.47f && r is > 0.17f and < 0.26f;
        var keyhole = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.63f)) < 0.06f || (MathF.Abs(u - 0.5f) < 0.025f && v is > 0.63f and < 0.78f);
        if (body && keyhole)
            return Color.FromHex("#3a2a10");
        if (body)
            return Color.Lerp(Color.FromHex("#f7c35a"), Color.FromHex("#c4861e"), (v - 0.45f) * 2.2f);
        if (shackle)
            return Color.FromHex("#d9dde3");
        return Color.Clear;
    }
}

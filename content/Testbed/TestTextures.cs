/*
 * Paints small textures from formulas, with u and v as fractions of the width and height and v
 * growing downwards. Each property generates its texture on first read, keeps it in a static field
 * and returns that same object afterwards, so a change made to it by one user shows for the
 * others.
 */
namespace Defuse.Content.Testbed;

/// <summary>Small textures painted in code for the test scene.</summary>
internal static class TestTextures
{
    private static Texture? _checker, _stripes, _crate, _sheet, _coin, _ring;

    /// <summary>
    /// The casts number eight columns and eight rows, and an even sum is light: u 0.3, v 0.1 gives
    /// 2 + 0, light; v 0.2 gives 2 + 1, dark.
    /// </summary>
    public static Texture Checker => _checker ??= Texture.Generate(64, 64, static (u, v) =>
        ((int)(u * 8) + (int)(v * 8)) % 2 == 0 ? Color.FromHex("#f0f0f0") : Color.FromHex("#303848"), "checker");

    /// <summary>Diagonal stripes that tile left to right.</summary>
    public static Texture Stripes => _stripes ??= Texture.Generate(64, 16, static (u, v) =>
        MathUtil.Repeat(u * 4f + v, 1f) < 0.5f ? Color.FromHex("#f2a33a") : Color.FromHex("#1b2430"), "stripes");

    /// <summary>Planks with a dark frame.</summary>
    public static Texture Crate => _crate ??= Texture.Generate(64, 64, static (u, v) =>
    {
        var edge = u < 0.08f || u > 0.92f || v < 0.08f || v > 0.92f;
        if (edge || MathF.Abs(u - v) < 0.05f)
            return Color.FromHex("#5a3d22");
        var grain = 0.85f + 0.15f * MathF.Sin(v * 60f + MathF.Sin(u * 9f) * 2f);
        // The grain factor runs from 0.7 to 1; alpha is set back to 1 so shading cannot leave the
        // planks translucent.
        return (Color.FromHex("#b9874e") * grain) with { A = 1f };
    }, "crate");

    /// <summary>Two 32 x 32 frames side by side: a green slime, then a round face.</summary>
    public static Texture SpriteSheet => _sheet ??= Pixelated(Texture.Generate(64, 32, static (u, v) =>
    {
        var x = u * 2f;
        if (x < 1f)
        {
            // A dome on the bottom edge, with two eyes.
            var p = new Vector2(x - 0.5f, v - 1f) * 2f;
            // The ellipse is centred on the frame's bottom edge, so only its upper half shows,
            // about 0.95 of the frame wide and 0.4 high.
            var inside = p.X * p.X + p.Y * p.Y * 1.4f < 0.9f;
            var eye = Vector2.Distance(new Vector2(MathF.Abs(x - 0.5f), v), new Vector2(0.14f, 0.62f)) < 0.06f;
            return !inside ? Color.Clear : eye ? Color.FromHex("#10241a") : Color.FromHex("#4cd070");
        }
        var q = new Vector2(x - 1.5f, v - 0.5f);
        if (q.Length() > 0.45f)
            return Color.Clear;
        var eyeFace = Vector2.Distance(new Vector2(MathF.Abs(q.X), q.Y), new Vector2(0.15f, -0.1f)) < 0.06f;
        var mouth = q.Y > 0.12f && q.Y < 0.2f && MathF.Abs(q.X) < 0.22f;
        return eyeFace || mouth ? Color.FromHex("#402010") : Color.FromHex("#ffc040");
    }, "sprite-sheet"));

    private static Texture Pixelated(Texture t)
    {
        t.Smooth = false;
        return t;
    }

    public static Texture Coin => _coin ??= Texture.Generate(48, 48, static (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        if (d > 0.48f)
            return Color.Clear;
        return d > 0.38f ? Color.FromHex("#c89020") : Color.FromHex("#ffd040");
    }, "coin");

    /// <summary>A thick ring, for a radial fill with a sprite.</summary>
    public static Texture Ring => _ring ??= Texture.Generate(96, 96, static (u, v) =>
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        // Two ramps multiplied give soft edges: alpha is 0 at d 0.62, full from about 0.653 to
        // 0.947, and 0 again at 0.98. At d 0.96 the outer ramp gives 0.6.
        var a = MathUtil.Clamp01((0.98f - d) * 30f) * MathUtil.Clamp01((d - 0.62f) * 30f);
        return new Color(0.55f + 0.45f * u, 0.9f - 0.5f * v, 0.4f + 0.6f * v, a);
    }, "ring");
}

namespace Defuse.Content.Art;

/// <summary>Textures painted in code, made once and shared.</summary>
public static class Textures
{
    private static Sprite? _menuBackdrop;
    private static Sprite? _vignette;

    /// <summary>A dusky sky over a dark skyline, for the menus' backdrop.</summary>
    public static Sprite MenuBackdrop => _menuBackdrop ??= Sprite.Whole(Texture.Generate(320, 180, PaintBackdrop, "menu-backdrop"));

    /// <summary>Transparent in the middle, dark at the edges.</summary>
    public static Sprite Vignette => _vignette ??= Sprite.Whole(Texture.Generate(128, 72, (u, v) =>
        new Color(0, 0, 0, RenderSettings.EdgeShade(u, v)), "vignette"));

    private static Color PaintBackdrop(float u, float v)
    {
        var top = Color.FromHex("#1d2a3a");
        var horizon = Color.FromHex("#c86a2c");
        var sky = Color.Lerp(top, horizon, MathF.Pow(v, 2.2f));
        // A skyline of blocks whose heights come from a fixed hash of the column.
        var column = (int)(u * 40f);
        var hash = (uint)(column * 2654435761u) >> 24;
        var height = 0.62f + hash / 255f * 0.18f;
        if (v > height)
        {
            var window = ((int)(u * 320) % 7 < 2) && ((int)(v * 180) % 9 < 3) && (hash + (uint)(v * 50)) % 5 == 0;
            return window ? Color.FromHex("#f0c060") : Color.Lerp(Color.FromHex("#10141b"), Color.FromHex("#07090c"), (v - height) * 3f);
        }
        return sky;
    }
}

namespace Defuse.Engine.Rendering;

/// <summary>A scene's ambient light, fog and sky colour.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.72f);

    /// <summary>Exponential-squared fog density per metre; 0 for no fog.</summary>
    public float FogDensity { get; set; }

    public Color Sky { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>
    /// How dark the edges of the 3D view are made, 0 to 1: each pixel is darkened by this times
    /// <see cref="EdgeShade"/>. The host does it as it draws the view, not as a see-through layer over the screen.
    /// </summary>
    public float Vignette { get; set; }

    /// <summary>
    /// The vignette's shape at a point of the screen (0 to 1 across and down): nothing in the middle, rising with the
    /// square of the distance from it to full at the corners.
    /// </summary>
    public static float EdgeShade(float u, float v)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * EdgeShadeReach;
        return MathUtil.Clamp01(d * d * EdgeShadeGain);
    }

    /// <summary>The constants of <see cref="EdgeShade"/>, which the host's shaders repeat.</summary>
    public const float EdgeShadeReach = 1.6f;

    /// <inheritdoc cref="EdgeShadeReach"/>
    public const float EdgeShadeGain = 0.9f;

    /// <summary>The scene's settings, for its builder to fill.</summary>
    public static RenderSettings Current => Runtime.Current?.Render ?? throw new InvalidOperationException("No runtime is running.");
}

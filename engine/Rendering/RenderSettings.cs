namespace Defuse.Engine.Rendering;

/// <summary>A scene's ambient light, fog and sky colour.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Color FogColor { get; set; } = new(0.6f, 0.65f, 0.72f);

    /// <summary>Exponential-squared fog density per metre; 0 for no fog.</summary>
    public float FogDensity { get; set; }

    public Color Sky { get; set; } = new(0.45f, 0.6f, 0.8f);

    /// <summary>The scene's settings, for its builder to fill.</summary>
    public static RenderSettings Current => Runtime.Current?.Render ?? throw new InvalidOperationException("No runtime is running.");
}

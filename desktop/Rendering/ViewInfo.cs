using EngineColor = Defuse.Engine.Rendering.Color;

namespace Defuse.Desktop.Rendering;

/// <summary>What the camera-facing things drawn for one camera need to know about it, and the scene's fog.</summary>
internal readonly record struct ViewInfo(Vector3 Eye, Vector3 Forward, Vector3 Right, Vector3 Up, bool Orthographic, EngineColor FogColor, float FogDensity)
{
    /// <summary>The direction from a point towards the viewer.</summary>
    public Vector3 ToViewer(Vector3 point)
    {
        if (Orthographic)
            return -Forward;
        var d = Eye - point;
        var length = d.Length();
        return length > 1e-6f ? d / length : -Forward;
    }

    /// <summary>How much of a point's own colour survives the fog: 1 near, towards 0 far away.</summary>
    public float FogFactor(Vector3 point)
    {
        if (FogDensity <= 0f)
            return 1f;
        var d = Vector3.Distance(Eye, point) * FogDensity;
        return MathUtil.Clamp01(MathF.Exp(-d * d));
    }

    /// <summary>A colour as the fog shows it: blended towards the fog, or for added light, faded out.</summary>
    public Raylib_cs.Color Fogged(EngineColor c, Vector3 point, bool additive)
    {
        var f = FogFactor(point);
        if (f < 1f)
        {
            c = additive
                ? new EngineColor(c.R * f, c.G * f, c.B * f, c.A)
                : new EngineColor(FogColor.R + (c.R - FogColor.R) * f, FogColor.G + (c.G - FogColor.G) * f, FogColor.B + (c.B - FogColor.B) * f, c.A);
        }
        return new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
    }
}

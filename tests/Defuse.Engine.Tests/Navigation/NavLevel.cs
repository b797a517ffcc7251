
namespace Defuse.Engine.Tests.Navigation;

/// <summary>Small levels made of boxes, and checks of paths against them.</summary>
internal static class NavLevel
{
    /// <summary>A square floor slab of side <paramref name="size"/> centred on the origin, its top at y = 0.</summary>
    public static NavBox Floor(float size = 20f) => new(new Vector3(0f, -0.5f, 0f), new Vector3(size / 2f, 0.5f, size / 2f));

    /// <summary>A box standing on the floor over the rectangle (x0, z0)..(x1, z1).</summary>
    public static NavBox Block(float x0, float z0, float x1, float z1, float height = 2f) =>
        NavBox.FromMinMax(new Vector3(x0, 0f, z0), new Vector3(x1, height, z1));

    public static NavBakeSettings Settings(float radius = 0.5f, float step = 0.4f) =>
        new() { AgentRadius = radius, StepHeight = step };

    /// <summary>Whether the segment a-b passes over the rectangle (x0, z0)..(x1, z1), in the ground plane.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, NavBox block)
    {
        var min = block.Center - block.HalfExtents;
        var max = block.Center + block.HalfExtents;
        // Liang-Barsky clipping of the segment against the rectangle.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1) && Clip(d.X, max.X - a.X, ref t0, ref t1) &&
               Clip(-d.Z, a.Z - min.Z, ref t0, ref t1) && Clip(d.Z, max.Z - a.Z, ref t0, ref t1);
    }

    /// <summary>The smallest ground-plane distance between the path and the rectangle of a block.</summary>
    public static float Clearance(IReadOnlyList<Vector3> corners, NavBox block)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            for (var s = 0; s <= 50; s++)
                best = MathF.Min(best, Clearance(Vector3.Lerp(corners[i], corners[i + 1], s / 50f), block));
        }
        return best;
    }

    public static float Clearance(Vector3 p, NavBox block)
    {
        var min = block.Center - block.HalfExtents;
        var max = block.Center + block.HalfExtents;
        var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
        var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f)
            return q >= 0f;
        var r = q / p;
        if (p < 0f)
        {
            if (r > t1)
                return false;
            t0 = MathF.Max(t0, r);
        }
        else
        {
            if (r < t0)
                return false;
            t1 = MathF.Min(t1, r);
        }
        return true;
    }
}

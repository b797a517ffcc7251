namespace Defuse.Engine.Interface;

/// <summary>
/// Splits a rectangle round a hole into the four strips that cover the rest of it exactly: the full-width top
/// and bottom, and the left and right between them. Drawing a frame-like image as these leaves its clear middle
/// unpainted.
/// </summary>
public static class EdgeStrips
{
    /// <summary>
    /// Writes into <paramref name="strips"/> the parts of 0..1 x 0..1 outside <paramref name="hole"/> (also in 0..1),
    /// leaving out empty ones, and returns how many it wrote (at most four).
    /// </summary>
    public static int Split(Rect hole, Span<Rect> strips)
    {
        var left = Math.Clamp(hole.X, 0f, 1f);
        var right = Math.Clamp(hole.X + hole.Width, left, 1f);
        var top = Math.Clamp(hole.Y, 0f, 1f);
        var bottom = Math.Clamp(hole.Y + hole.Height, top, 1f);
        var n = 0;
        Add(strips, ref n, new Rect(0f, 0f, 1f, top));
        Add(strips, ref n, new Rect(0f, bottom, 1f, 1f - bottom));
        Add(strips, ref n, new Rect(0f, top, left, bottom - top));
        Add(strips, ref n, new Rect(right, top, 1f - right, bottom - top));
        return n;
    }

    private static void Add(Span<Rect> strips, ref int n, Rect r)
    {
        if (r.Width > 0f && r.Height > 0f)
            strips[n++] = r;
    }
}

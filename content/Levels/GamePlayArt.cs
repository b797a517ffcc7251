namespace Defuse.Content.Levels;

/// <summary>The gameplay interface's images painted in code: the two crosshairs.</summary>
public static class GamePlayArt
{
    private static Texture? _plain, _scoped;

    /// <summary>Four ticks around a gap with a dot in the middle: the crosshair of most weapons.</summary>
    public static Texture PlainCrosshair => _plain ??= Texture.Generate(64, 64, (u, v) =>
    {
        var x = MathF.Abs(u - 0.5f);
        var y = MathF.Abs(v - 0.5f);
        var tick = (x < 0.025f && y is > 0.12f and < 0.38f) || (y < 0.025f && x is > 0.12f and < 0.38f);
        var outline = (x < 0.05f && y is > 0.1f and < 0.4f) || (y < 0.05f && x is > 0.1f and < 0.4f);
        var dot = x * x + y * y < 0.03f * 0.03f;
        return tick || dot ? Color.White : outline ? new Color(0f, 0f, 0f, 0.55f) : Color.Clear;
    }, "crosshair");

    /// <summary>A ring with a dot and four short ticks: the crosshair of the scoped weapon.</summary>
    public static Texture ScopedCrosshair => _scoped ??= Texture.Generate(64, 64, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var r = p.Length();
        var ring = r is > 0.3f and < 0.33f;
        var ringEdge = r is > 0.285f and < 0.345f;
        var tick = (MathF.Abs(p.X) < 0.018f && MathF.Abs(p.Y) is > 0.33f and < 0.46f) || (MathF.Abs(p.Y) < 0.018f && MathF.Abs(p.X) is > 0.33f and < 0.46f);
        var dot = r < 0.035f;
        return ring || tick || dot ? new Color(1f, 0.35f, 0.3f) : ringEdge ? new Color(0f, 0f, 0f, 0.5f) : Color.Clear;
    }, "crosshair-scoped");

    public static Texture[] Crosshairs => [PlainCrosshair, ScopedCrosshair];

    private static Texture? _scopeView;

    /// <summary>What the scope shows while zoomed: a ring with fine cross lines and a dot.</summary>
    public static Texture ScopeView => _scopeView ??= Texture.Generate(256, 256, (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var r = p.Length();
        var ring = r is > 0.44f and < 0.47f;
        var cross = (MathF.Abs(p.X) < 0.004f || MathF.Abs(p.Y) < 0.004f) && r < 0.44f && r > 0.03f;
        var dot = r < 0.008f;
        return ring || cross ? new Color(0.02f, 0.02f, 0.02f, 0.95f) : dot ? new Color(0.9f, 0.1f, 0.1f, 1f) : Color.Clear;
    }, "scope-view");
}

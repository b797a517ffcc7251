namespace Defuse.Engine.Interface;

/// <summary>
/// The immediate-mode interface: calls made from OnGui draw straight onto the screen, in pixels from the
/// top left. Outside a drawing host (headless runs) they do nothing, so OnGui logic still runs.
/// </summary>
public static class Gui
{
    [ThreadStatic]
    private static IGuiPainter? _painter;

    /// <summary>Tint applied to what follows, as an artist's global colour.</summary>
    public static Color Color { get; set; } = Color.White;

    public static void DrawTexture(Rect rect, Texture texture) => _painter?.DrawTexture(rect, texture, Color);

    public static void Box(Rect rect, Color color) => _painter?.DrawRect(rect, color * Color);

    public static void Label(Rect rect, string text, float fontSize = 20f, TextAlign alignment = TextAlign.UpperLeft) =>
        _painter?.DrawLabel(rect, text, fontSize, Color, alignment);

    /// <summary>Runs the pass with a painter; hosts call this.</summary>
    public static void RunPass(Runtime runtime, IGuiPainter? painter)
    {
        _painter = painter;
        Color = Color.White;
        try { runtime.RunGuiPass(); }
        finally { _painter = null; }
    }
}

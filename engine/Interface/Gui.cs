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

    /// <summary>
    /// Draws the interface over the 3D view, as every drawing host does: the immediate-mode drawing of the game view
    /// (<see cref="GuiLayer.UnderInterface"/>), the canvases, then the rest of the pass. Each behaviour's OnGui runs
    /// once.
    /// </summary>
    public static void DrawInterface(Runtime runtime, IInterfacePainter painter)
    {
        RunPass(runtime, painter, GuiLayer.UnderInterface);
        painter.DrawCanvases(runtime);
        RunPass(runtime, painter, GuiLayer.OverInterface);
    }

    /// <summary>Runs the pass with a painter, for the behaviours of <paramref name="layer"/> or, without one, for all.</summary>
    public static void RunPass(Runtime runtime, IGuiPainter? painter, GuiLayer? layer = null)
    {
        _painter = painter;
        Color = Color.White;
        try { runtime.RunGuiPass(layer); }
        finally { _painter = null; }
    }
}

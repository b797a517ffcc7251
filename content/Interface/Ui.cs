namespace Defuse.Content.Interface;

/// <summary>Builders for the game's interface: canvases, panels, labels and buttons in the house style.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.FromHex("#f4f1e8");
    public static readonly Color Accent = Color.FromHex("#f2a33a");
    public static readonly Color Panel = Color.FromHex("#141a22e6");
    public static readonly Color PanelEdge = Color.FromHex("#2c3644");

    /// <summary>A screen-space canvas filling the screen.</summary>
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortingOrder = sortingOrder });
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty element placed in its parent.</summary>
    public static SceneObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>An element stretched over its parent with margins.</summary>
    public static SceneObject Fill(string name, Transform parent, float margin = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
        return o;
    }

    public static Image Image(SceneObject o, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var image = o.AddComponent(new Image { Color = color, Sprite = sprite, CornerRadius = cornerRadius });
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null, bool bold = false)
    {
        var o = Element(name, parent, anchor, position, box);
        return o.AddComponent(new Text { Value = value, FontSize = size, Alignment = align, Color = color ?? Ink, Bold = bold, Shadow = true });
    }

    /// <summary>A popup's backdrop over the whole of <paramref name="o"/>: it dims what lies under the popup and keeps taps and the back key from it.</summary>
    public static Image Backdrop(SceneObject o, Color color)
    {
        var image = Image(o, color);
        image.Modal = true;
        return image;
    }

    /// <summary>A rounded panel with a darker edge.</summary>
    public static SceneObject PanelBox(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var edge = Element(name, parent, anchor, position, size);
        Image(edge, PanelEdge, cornerRadius: 18f);
        var inner = Fill("Inner", edge.Transform, 3f);
        Image(inner, Panel, cornerRadius: 16f).RaycastTarget = false;
        return edge;
    }

    /// <summary>A pressable button with a label; <paramref name="onClick"/> is bound as its listener.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 34f)
    {
        var o = Element(name, parent, anchor, position, size);
        var fill = color ?? Accent;
        Image(o, fill, cornerRadius: size.Y * 0.3f);
        var button = o.AddComponent<Button>();
        if (onClick is not null)
            button.AddListener(onClick);
        // Dark ink on light buttons, light ink on dark ones.
        var luminance = 0.2126f * fill.R + 0.7152f * fill.G + 0.0722f * fill.B;
        var text = Label(o.Transform, "Label", label, fontSize, new Vector2(0.5f, 0.5f), Vector2.Zero, size, bold: true,
            color: luminance > 0.45f ? Color.FromHex("#1b1206") : Ink);
        text.Shadow = false;
        return button;
    }

    /// <summary>A full-screen black overlay in a canvas group above everything: the fade's curtain.</summary>
    public static CanvasGroup FadeOverlay(int sortingOrder = 100)
    {
        var canvas = Canvas("FadeCanvas", sortingOrder);
        var overlay = Fill("FadeImage", canvas.Transform);
        Image(overlay, Color.FromHex("#05070a"));
        // The screen under a fading overlay can be seen well before the fade ends, so taps reach it at once: a
        // player who clicked as soon as a button showed lost the click for the fade's whole 1.5 s.
        return overlay.AddComponent(new CanvasGroup { Alpha = 1f, BlocksRaycasts = false });
    }
}

/*
 * Checks which interface elements are laid out and drawn, and how often that work is done. Small
 * canvases are built in a headless host whose screen is 1280 by 720, and the interface system is
 * then asked for its layout, its drawn elements or its coverage. Some tests run whole frames with
 * a drawer, others query directly after a change, since the results must be up to date without a
 * step. The last test covers EdgeStrips alone, which splits the area around a hole into rectangles
 * and needs no host.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class InterfaceDrawingTests
{
    private static SceneObject Canvas(int order = 0)
    {
        var c = new SceneObject("Canvas " + order);
        c.AddComponent(new Canvas { SortingOrder = order });
        return c;
    }

    /// <summary>
    /// Without a size the image stretches over its parent; with one it is centred in it. Leaving
    /// the size out is thus how a test gets a full-screen image.
    /// </summary>
    private static Image Box(Transform parent, string name, Color color, Vector2? size = null, float radius = 0f)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        if (size is { } s)
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        else
            rt.Stretch();
        return o.AddComponent(new Image { Color = color, CornerRadius = radius });
    }

    /// <summary>
    /// Runs a test's own code at the point in the frame where drawing happens, after behaviours
    /// have updated.
    /// </summary>
    private sealed class Drawer(Action<Runtime> draw) : IFrameDrawer
    {
        public void Draw(Runtime runtime) => draw(runtime);
    }

    private sealed class Slider : Behaviour
    {
        public RectTransform? Target { get; set; }

        /// <summary>
        /// Moves by a fixed 10 units whatever the frame time, so a test can tell the new position
        /// exactly. Target must be set before the first update.
        /// </summary>
        protected internal override void Update() => Target!.AnchoredPosition += new Vector2(10f, 0f);
    }

    [Fact]
    public void Routing_and_drawing_share_one_layout_until_an_element_moves_between_them()
    {
        using var host = HeadlessHost.StartEmpty();
        var ui = host.Runtime.Interface;
        var canvas = Canvas();
        var panel = Box(canvas.Transform, "Panel", Color.White, new Vector2(100, 100));
        var drawnX = 0f;
        var drawer = new Drawer(r => drawnX = r.Interface.Drawn().Single().ScreenRect.X);
        host.Runtime.Step(1f / 60f, drawer);

        // The first frame has already made a layout, so five frames without a change must not add
        // another.
        var before = ui.LayoutCount;
        for (var i = 0; i < 5; i++)
            host.Runtime.Step(1f / 60f, drawer);
        Assert.Equal(before, ui.LayoutCount);

        // A behaviour moves the panel after the pointer was routed: the frame lays out once more, and draws it where it now is.
        var slider = panel.SceneObject.AddComponent(new Slider { Target = panel.RectTransform });
        host.Runtime.Step(1f / 60f, drawer);
        // Counted only after one frame with the slider, so that adding it is not included. In the
        // next frame the pointer still uses the last layout, then the update moves the panel, and
        // drawing needs exactly one new layout.
        before = ui.LayoutCount;
        var x = drawnX;
        host.Runtime.Step(1f / 60f, drawer);
        Assert.Equal(before + 1, ui.LayoutCount);
        Assert.Equal(x + 10f, drawnX, 3);

        // Hiding, turning and screen size are changes too.
        slider.Enabled = false;
        // A scale of 2 turns the width of 100 into 200, with the slider off so that nothing else
        // changes.
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Runtime.Step(1f / 60f, drawer);
        Assert.Equal(200f, ui.Drawn().Single().ScreenRect.Width, 3);
        panel.SceneObject.SetActive(false);
        Assert.Empty(ui.Drawn());
        panel.SceneObject.SetActive(true);
        // Twice the reference size in both directions, so each canvas unit takes two pixels: 100 x
        // 2 for the scale x 2 for the screen = 400.
        host.Runtime.ScreenSize = new Vector2(2560, 1440);
        Assert.Equal(400f, ui.Drawn().Single().ScreenRect.Width, 3);
    }

    /// <summary>
    /// The names are more than labels: the test picks the cover by the full text and applies fading
    /// and turning by how the text ends, so a renamed case must be changed there too.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        // What lies over the HUD, and whether the HUD is still drawn.
        { "nothing", true },
        { "opaque full screen", false },
        { "see-through full screen", true },
        { "opaque full screen, faded out", true },
        { "opaque full screen, invisible colour", true },
        { "opaque rounded panel larger than the HUD", false },
        { "opaque rounded panel the HUD's size", true },
        { "opaque panel, turned", true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Layers_hidden_or_wholly_under_an_opaque_image_are_not_drawn(string cover, bool hudDrawn)
    {
        using var host = HeadlessHost.StartEmpty();
        var ui = host.Runtime.Interface;
        var hud = Canvas(0);
        Box(hud.Transform, "Hud", Color.White, new Vector2(200, 100));
        var top = Canvas(1);
        // The rounded panel of 260 by 160 leaves 30 on each side of the HUD, more than its radius
        // of 18, so its corners do not uncover the HUD. At the HUD's own size the rounded corners
        // would let it show.
        Image? over = cover switch
        {
            "nothing" => null,
            "opaque full screen" => Box(top.Transform, "Over", Color.Black),
            "see-through full screen" => Box(top.Transform, "Over", new Color(0f, 0f, 0f, 0.72f)),
            "opaque full screen, faded out" => Box(top.Transform, "Over", Color.Black),
            "opaque full screen, invisible colour" => Box(top.Transform, "Over", Color.Clear),
            "opaque rounded panel larger than the HUD" => Box(top.Transform, "Over", Color.Black, new Vector2(260, 160), radius: 18f),
            "opaque rounded panel the HUD's size" => Box(top.Transform, "Over", Color.Black, new Vector2(200, 100), radius: 18f),
            "opaque panel, turned" => Box(top.Transform, "Over", Color.Black, new Vector2(260, 160)),
            _ => throw new ArgumentException(cover),
        };
        // Fades the group, not the image: the image's own colour stays opaque black, so a check of
        // the colour alone would wrongly hide the HUD.
        if (cover.EndsWith("faded out", StringComparison.Ordinal))
            top.AddComponent(new CanvasGroup { Alpha = 0f });
        // Turned by 10 degrees the panel would still hide the HUD, whose corners reach only about
        // 107 by 67 in the panel's own frame of 130 by 80. A turned image is nevertheless expected
        // to hide nothing.
        if (cover.EndsWith("turned", StringComparison.Ordinal))
            over!.Transform.LocalEulerAngles = new Vector3(0f, 0f, 10f);
        // Text under a cover over the whole screen goes too; under a panel it may run past its box, so it stays.
        var label = new SceneObject("Label", hud.Transform);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 30));
        label.AddComponent(new Text { Value = "KILLS" });

        var drawn = ui.Drawn().Select(e => e.Graphic.SceneObject.Name).ToList();

        Assert.Equal(hudDrawn, drawn.Contains("Hud"));
        Assert.Equal(cover != "opaque full screen", drawn.Contains("Label"));
        // The colour does not include the group's fading, so the faded case has to be told apart
        // by name.
        var overShows = over is not null && over.Color.A > 0f && !cover.EndsWith("faded out", StringComparison.Ordinal);
        Assert.Equal(overShows, drawn.Contains("Over"));
        // The layout the pointer uses still holds everything: a clear image catches taps though it is not drawn.
        Assert.Equal(over is null ? 2 : 3, ui.Layout().Count);
    }

    [Fact]
    public void Coverage_counts_each_drawn_element_once_and_leaves_out_a_clear_middle()
    {
        using var host = HeadlessHost.StartEmpty();
        var ui = host.Runtime.Interface;
        var canvas = Canvas();
        Box(canvas.Transform, "Backdrop", new Color(0f, 0f, 0f, 0.5f));
        Box(canvas.Transform, "Panel", new Color(1f, 1f, 1f, 0.9f), new Vector2(640, 360));
        // Area counts in full however see-through it is: 1 for the backdrop plus 640 x 360 of 1280
        // x 720, which is 0.25.
        Assert.Equal(1.25f, Coverage(ui), 3);

        var frame = Box(canvas.Transform, "Frame", Color.White);
        frame.Sprite = Sprite.Whole(Texture.Generate(8, 8, (u, v) => new Color(0f, 0f, 0f, u is > 0.25f and < 0.75f && v is > 0.25f and < 0.75f ? 0f : 1f)));
        // Texels 2..5 are clear; smooth sampling keeps clear only between the centres of the outer two, 2.5..5.5 of 8.
        Assert.Equal(new Rect(2.5f / 8f, 2.5f / 8f, 3f / 8f, 3f / 8f), frame.Sprite.ClearCentre);
        // The frame adds the screen less its clear middle of 3/8 by 3/8, or 9/64. The 1.25 beneath
        // it stays, because an image with a hole does not hide what lies under it.
        Assert.Equal(1.25f + 1f - 9f / 64f, Coverage(ui), 3);
    }

    private static float Coverage(InterfaceSystem ui)
    {
        // Asked for first, so that the coverage read next belongs to the elements as they are now.
        ui.Drawn();
        return ui.Coverage;
    }

    /// <summary>
    /// The cases are a hole inside the square, one that touches three edges and leaves only one
    /// side to cover, a small one in the middle, and none at all.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 0.5f, 0.4f)]
    [InlineData(0f, 0f, 1f, 0.5f)]
    [InlineData(0.45f, 0.45f, 0.1f, 0.1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Edge_strips_cover_exactly_what_lies_outside_the_hole(float x, float y, float w, float h)
    {
        var hole = new Rect(x, y, w, h);
        Span<Rect> strips = stackalloc Rect[4];
        // Only the first n strips are filled in; the rest of the span must not be read.
        var n = EdgeStrips.Split(hole, strips);
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            area += strips[i].Width * strips[i].Height;
            // The far edges are sums of floats, so they may pass 1 by a rounding error.
            Assert.True(strips[i].X >= 0f && strips[i].Y >= 0f && strips[i].Max.X <= 1f + 1e-6f && strips[i].Max.Y <= 1f + 1e-6f);
        }
        // For the first case the hole takes 0.5 x 0.4 = 0.2, leaving 0.8. An overlap and a gap of
        // equal size would cancel out here, which is why points are sampled as well.
        Assert.Equal(1f - w * h, area, 5);
        // Sample the unit square: every point is in exactly one strip or in the hole.
        for (var sy = 0; sy < 20; sy++)
            for (var sx = 0; sx < 20; sx++)
            {
                // The samples lie at 0.025, 0.075 and so on, while the holes' edges are multiples
                // of 0.05, so no point falls on an edge where rounding could decide.
                var p = new Vector2((sx + 0.5f) / 20f, (sy + 0.5f) / 20f);
                // The width check keeps an empty hole from claiming a point.
                var count = hole.Contains(p) && w > 0f ? 1 : 0;
                for (var i = 0; i < n; i++)
                    if (p.X >= strips[i].X && p.X < strips[i].Max.X && p.Y >= strips[i].Y && p.Y < strips[i].Max.Y)
                        count++;
                Assert.Equal(1, count);
            }
    }
}

/*
 * Checks when the crosshair is drawn and which image it uses, by running a GUI pass without a
 * window and recording the textures drawn. The tests build a floor and a player through
 * PlayerScene, change crosshair or hub state, then call Draw, which returns a fresh list for that
 * one pass. Filled rectangles and labels are dropped, so the list holds textures alone.
 */
using Defuse.Fps.View;
using Defuse.Fps.Tests.Controller;

namespace Defuse.Fps.Tests.View;

public sealed class FpsCrosshairTests
{
    private sealed class RecordingPainter : IGuiPainter
    {
        public List<(Rect Rect, Texture Texture)> Drawn { get; } = [];

        public void DrawTexture(Rect screenRect, Texture texture, Color tint) => Drawn.Add((screenRect, texture));

        public void DrawRect(Rect screenRect, Color color)
        {
        }

        public void DrawLabel(Rect screenRect, string text, float fontSize, Color color, TextAlign alignment)
        {
        }
    }

    private static List<(Rect Rect, Texture Texture)> Draw(HeadlessHost host)
    {
        var painter = new RecordingPainter();
        Gui.RunPass(host.Runtime, painter);
        return painter.Drawn;
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void The_crosshair_hides_while_zoomed_unless_told_not_to(bool zoomed, bool hideOnZoom, bool drawn)
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);
        p.Crosshair.HideOnZoom = hideOnZoom;
        if (zoomed)
            Assert.True(p.Hub.Zoom.TryStart());
        host.Step();

        var image = Draw(host);

        Assert.Equal(drawn, p.Crosshair.IsShown);
        Assert.Equal(drawn ? 1 : 0, image.Count);
    }

    [Fact]
    public void The_default_image_is_drawn_centred_and_the_hub_value_swaps_or_clears_it()
    {
        using var host = PlayerScene.Start();
        PlayerScene.Floor();
        var p = PlayerScene.Player(host);

        var (rect, texture) = Assert.Single(Draw(host));
        Assert.Same(FpsCrosshair.DefaultImage, texture);
        Assert.Equal(new Vector2(640f, 360f), rect.Center);
        // A white pixel at (16, 8) and a corner with zero alpha show that the image is a shape on
        // a clear ground, not a filled square.
        Assert.Equal(Color.White, texture.GetPixel(16, 8));
        Assert.Equal(0f, texture.GetPixel(0, 0).A);

        var sniper = new Texture(64, 48, null, "sniper");
        p.Hub.Crosshair.Set(sniper);
        (rect, texture) = Assert.Single(Draw(host));
        Assert.Same(sniper, texture);
        // The image keeps its own size round the centre: 640 - 64 / 2 = 608 and 360 - 48 / 2 =
        // 336.
        Assert.Equal(new Rect(608f, 336f, 64f, 48f), rect);
        Assert.Same(sniper, p.Hub.Crosshair.Get());

        p.Hub.Crosshair.Set(null);
        Assert.Empty(Draw(host));

        // An image is put back first, because after the null above the pass would be empty whether
        // the player were dead or not.
        p.Crosshair.Image = sniper;
        p.Hub.Dead.TryStart();
        Assert.Empty(Draw(host));
    }
}

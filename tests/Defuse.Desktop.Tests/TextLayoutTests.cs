using Defuse.Desktop.Rendering;

namespace Defuse.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Without a window there are no glyphs: each byte measures half the letter height.
    [Fact]
    public void A_label_is_measured_again_only_when_its_text_size_or_width_changes()
    {
        var layout = new TextLayout((_, start, end, _, size, _) => (end - start) * size / 2f);
        var label = new object();
        var text = "ONE BRIEFCASE";

        layout.Layout(label, text, default, 20f, 0.4f, 300f);
        layout.Layout(label, text, default, 20f, 0.4f, 300f);
        // An equal string built afresh each frame is the same text.
        layout.Layout(label, string.Concat("ONE ", "BRIEFCASE"), default, 20f, 0.4f, 300f);
        Assert.Equal(1, layout.Measured);

        layout.Layout(label, "TWO BRIEFCASES", default, 20f, 0.4f, 300f);
        layout.Layout(label, "TWO BRIEFCASES", default, 24f, 0.4f, 300f);
        layout.Layout(label, "TWO BRIEFCASES", default, 24f, 0.4f, 200f);
        Assert.Equal(4, layout.Measured);

        // Each label keeps its own lines; one drawn without an owner is laid out every time.
        var lines = layout.Layout(new object(), "A\nB\n", default, 20f, 0.4f, 300f);
        Assert.Equal(3, lines.Count);
        layout.Layout(null, text, default, 20f, 0.4f, 300f);
        layout.Layout(null, text, default, 20f, 0.4f, 300f);
        Assert.Equal(7, layout.Measured);
        Assert.Equal(1, layout.Layout(label, "TWO BRIEFCASES", default, 24f, 0.4f, 200f).Count);
        Assert.Equal(7, layout.Measured);
        var wrapped = layout.Layout(label, "TWO BRIEFCASES", default, 24f, 0.4f, 150f);
        Assert.Equal((2, 36f, 120f), (wrapped.Count, wrapped.Width(0), wrapped.Width(1)));
    }

    [Theory]
    // Room to spare: the text grows all the way.
    [InlineData("PLAY", 200f, 40f, 30f, 1)]
    // Too wide at 150 %: one line as large as the width less the margin allows (7 letters of half a size each
    // and half a size free in 100).
    [InlineData("OPTIONS", 100f, 60f, 25f, 1)]
    // Two words would wrap at 150 % into two lines the box is too short for: they stay on one line, smaller.
    [InlineData("NEW GAME", 100f, 40f, 100f / 4.5f, 1)]
    // A tall box takes the wrapped lines at full size.
    [InlineData("NEW GAME", 100f, 80f, 30f, 2)]
    public void Text_grown_to_150_percent_shrinks_to_fit_its_box(string text, float width, float height, float expectedSize, int expectedLines)
    {
        var layout = new TextLayout((_, start, end, _, size, _) => (end - start) * size / 2f);
        var lines = layout.Fit(new object(), text, default, 20f, 30f, 0f, width, height);
        Assert.InRange(lines.Size, expectedSize - 0.2f, expectedSize + 0.05f);
        Assert.Equal(expectedLines, lines.Count);
        Assert.True(lines.Count * lines.Size * TextLayout.LineHeight <= height + 0.5f);
        var room = width - lines.Size * TextLayout.GrowthMargin + 0.5f;
        for (var i = 0; i < lines.Count; i++)
            Assert.True(lines.Width(i) <= room, $"line {i} is {lines.Width(i)} wide in {room}");
    }

    [Fact]
    public void Text_that_spills_at_its_own_size_is_laid_out_as_before_and_kept_until_the_growth_changes()
    {
        var layout = new TextLayout((_, start, end, _, size, _) => (end - start) * size / 2f);
        var label = new object();
        var lines = layout.Fit(label, "A LONG WARNING FOR A SMALL BOX", default, 20f, 30f, 0.4f, 120f, 20f);
        var before = new TextLayout((_, start, end, _, size, _) => (end - start) * size / 2f).Layout(null, "A LONG WARNING FOR A SMALL BOX", default, 20f, 0.4f, 120f);
        Assert.Equal((20f, 0.4f, before.Count), (lines.Size, lines.Spacing, lines.Count));

        // At 150 % the spacing grows with the letters.
        var ok = layout.Fit(new object(), "OK", default, 20f, 30f, 0.4f, 120f, 40f);
        Assert.Equal((30f, 0.6f), (ok.Size, ok.Spacing));

        var measured = layout.Measured;
        layout.Fit(label, "A LONG WARNING FOR A SMALL BOX", default, 20f, 30f, 0.4f, 120f, 20f);
        Assert.Equal(measured, layout.Measured);
        layout.Fit(label, "A LONG WARNING FOR A SMALL BOX", default, 20f, 26f, 0.4f, 120f, 20f);
        layout.Fit(label, "A LONG WARNING FOR A SMALL BOX", default, 20f, 26f, 0.4f, 120f, 30f);
        Assert.Equal(measured + 2, layout.Measured);
    }
}

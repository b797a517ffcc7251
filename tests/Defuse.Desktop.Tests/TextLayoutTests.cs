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
}

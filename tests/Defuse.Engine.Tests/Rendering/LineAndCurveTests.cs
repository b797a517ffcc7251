/*
 * Pins down how keyed curves, colour gradients and line renderers turn a position along them into
 * a value. The curve and gradient tests work on plain objects, while the line tests start a
 * headless host before they create scene objects. The width test joins the two: a curve that has
 * keys takes over from the line's end widths, and the multiplier applies in both cases.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class LineAndCurveTests
{
    [Theory]
    [InlineData(-1f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.25f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.3f)]
    [InlineData(1f, 0.1f)]
    [InlineData(2f, 0.1f)]
    public void A_curve_goes_straight_between_its_keys_and_holds_beyond_them(float t, float expected)
    {
        // Given out of order on purpose: keys are sorted by time.
        var curve = new AnimationCurve(new Keyframe(1f, 0.1f), new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.5f));
        // At 0.25 the value is halfway from 0.1 to 0.5, so 0.3; at -1 and 2 the nearest end key's
        // 0.1 holds.
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void A_smooth_curve_passes_its_keys_and_eases_at_the_ends()
    {
        var curve = AnimationCurve.EaseInOut(0f, 1f);
        Assert.Equal(0f, curve.Evaluate(0f), 5);
        Assert.Equal(1f, curve.Evaluate(1f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.True(curve.Evaluate(0.1f) < 0.1f, "it leaves slowly");
        Assert.True(curve.Evaluate(0.9f) > 0.9f, "it arrives slowly");

        var hill = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)) { Smooth = true };
        Assert.Equal(1f, hill.Evaluate(0.5f), 5);
        // Straight segments would give 0.45 / 0.5 = 0.9 here, so a value above 0.95 needs the
        // rounded top.
        Assert.True(hill.Evaluate(0.45f) > 0.95f, "it rounds over the top where a straight line would make a peak");
        // A curve without keys gives 0 and does not throw.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void Line_width_follows_the_curve_when_it_has_keys_else_the_end_widths()
    {
        using var host = HeadlessHost.StartEmpty();
        var line = new SceneObject("Line").AddComponent(new LineRenderer { StartWidth = 0.2f, EndWidth = 0.6f, WidthMultiplier = 2f });
        Assert.Equal(0.4f, line.WidthAt(0f), 4);
        // Halfway between 0.2 and 0.6 is 0.4, which the multiplier doubles to 0.8.
        Assert.Equal(0.8f, line.WidthAt(0.5f), 4);
        Assert.Equal(1.2f, line.WidthAt(1f), 4);

        line.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0.1f));
        Assert.Equal(0.2f, line.WidthAt(0f), 4);
        Assert.Equal(1f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.6f, line.WidthAt(0.75f), 4);

        line.WidthCurve = new AnimationCurve();
        // A curve with no keys counts as no curve: it would evaluate to 0, yet the end widths are
        // back.
        Assert.Equal(0.8f, line.WidthAt(0.5f), 4);
        Assert.Equal(Color.Lerp(line.StartColor, line.EndColor, 0.5f), line.ColorAt(0.5f));
    }

    [Fact]
    public void Line_points_resize_and_follow_the_object_unless_in_world_space()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Line");
        o.Transform.Position = new Vector3(0, 2, 0);
        var line = o.AddComponent(new LineRenderer { PositionCount = 2 });
        line.SetPosition(1, new Vector3(1, 0, 0));
        // Growing the count keeps the points already set and puts the new one at zero.
        line.PositionCount = 3;
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal(new Vector3(1, 0, 0), line.WorldPosition(1));

        line.UseWorldSpace = false;
        // In object space the stored (1, 0, 0) is shifted by the object's (0, 2, 0); in world
        // space it came back as stored.
        Assert.Equal(new Vector3(1, 2, 0), line.WorldPosition(1));

        // Both bad calls are logged, not thrown. The index goes first, while the line still has
        // the 3 points its message names; the negative count then ends as 0.
        line.SetPosition(7, Vector3.One);
        line.PositionCount = -2;
        Assert.True(host.Log.Contains("outside the line's 3 points"));
        Assert.True(host.Log.Contains("cannot be negative"));
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Gradients_blend_between_keys()
    {
        var g = new Gradient(new GradientKey(1f, Color.Blue), new GradientKey(0f, Color.Red));
        Assert.Equal(Color.Red, g.Evaluate(-1f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), g.Evaluate(0.5f));
        Assert.Equal(Color.Blue, g.Evaluate(3f));
        // With no keys a gradient is white, whereas a curve without keys gives 0.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
    }
}

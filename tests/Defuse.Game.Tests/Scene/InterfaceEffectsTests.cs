/*
 * Checks small interface and background effects by stepping a headless host and reading back the
 * rotation, position, scale or texture offset they write. Where timing matters, the test sets a
 * frame time that makes each leg of the motion a whole number of frames, so the turning points can
 * be checked directly. Slides take their starting place as soon as they are added or enabled,
 * before any frame; the other effects are checked after at least one step.
 */
using Defuse.Game.Scene;

namespace Defuse.Game.Tests.Scene;

public sealed class InterfaceEffectsTests
{
    /// <summary>
    /// The default position is off centre on both axes, so an effect that forgets the element's own
    /// place gives wrong numbers.
    /// </summary>
    private static SceneObject Element(string name = "Panel", Vector2? position = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject(name, canvas.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position ?? new Vector2(40, -25), new Vector2(200, 100));
        return o;
    }

    /// <summary>
    /// Brings the angle into a signed range, so that a swing to the other side reads as -5 and not
    /// as 355.
    /// </summary>
    private static float SignedZ(SceneObject o) => MathUtil.WrapAngle(o.Transform.EulerAngles.Z);

    [Fact]
    public void A_button_wobble_swings_ten_degrees_in_ten_forty_fifths_of_a_second()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 1f / 450f });
        var o = Element();
        o.AddComponent<ButtonEffect>();
        host.Step();
        Assert.Equal(5f, SignedZ(o), 1);

        // 10/45 s at 450 frames a second is 100 frames a swing.
        host.Step(100);
        Assert.Equal(-5f, SignedZ(o), 1);
        // Half a swing of 50 frames passes upright, and the next 50 reach +5 again, closing one
        // full cycle of 200 frames.
        host.Step(50);
        Assert.Equal(0f, SignedZ(o), 1);
        host.Step(50);
        Assert.Equal(5f, SignedZ(o), 1);
    }

    [Fact]
    public void A_slide_with_smooth_one_is_home_after_one_frame()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = Element();
        var slide = o.AddComponent(new UISlideIn { slideType = SlideType.FromBottom, smooth = 1f });
        var rect = o.GetComponent<RectTransform>()!;
        // Anchored y grows downwards, so one screen height below home is -25 + 720 = 695. The
        // check comes before any step because the slide moves the element when it is added.
        Assert.Equal(new Vector2(40, -25 + 720), rect.AnchoredPosition);
        host.Step();
        // A smooth of one covers the whole remaining distance in a single frame.
        Assert.Equal(slide.RestingPosition, rect.AnchoredPosition);
    }

    [Fact]
    public void A_slide_from_the_left_starts_one_screen_away_glides_back_and_repeats_at_each_enable()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = Element();
        var rect = o.GetComponent<RectTransform>()!;
        o.AddComponent(new UISlideIn { slideType = SlideType.FromLeft, smooth = 0.2f });
        Assert.Equal(40f - 1280f, rect.AnchoredPosition.X);
        Assert.Equal(-25f, rect.AnchoredPosition.Y);

        host.Step(120);
        Assert.Equal(40f, rect.AnchoredPosition.X, 1);

        // Enabling again puts the element back at the edge at once, with no frame between. It must
        // start from the remembered resting place, or repeated slides would drift.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(40f - 1280f, rect.AnchoredPosition.X);
        host.Step();
        // One frame must move it by at least a unit without bringing it home, which rules out both
        // a stuck slide and a jump.
        Assert.InRange(rect.AnchoredPosition.X, 40f - 1280f + 1f, 39f);
    }

    [Fact]
    public void A_slide_that_never_eases_stays_at_the_edge()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = Element();
        o.AddComponent(new UISlideIn { slideType = SlideType.FromTop, smooth = 0f });
        host.Step(30);
        // A smooth of zero covers none of the distance, so after 30 frames the element is still at
        // -745, one screen above home.
        Assert.Equal(-25f - 720f, o.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void Arrows_bounce_away_and_back_for_ever()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.05f });
        var o = Element(position: new Vector2(0, 0));
        o.AddComponent<DownArrowEffect>();
        var rect = o.GetComponent<RectTransform>()!;
        // The first leg gets eleven frames and the later ones ten, that is 0.5 s for 20 units; the
        // extra frame is spent on starting up.
        host.Step(11);
        Assert.Equal(20f, rect.AnchoredPosition.Y, 1);
        host.Step(10);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 1);
        host.Step(10);
        Assert.Equal(20f, rect.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void An_arrow_pulse_narrows_to_98_percent_and_back_for_ever_at_a_tenth_a_second_keeping_its_height()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.05f });
        var o = Element();
        // Three different scale values show that only the width is animated; a uniform scale would
        // overwrite the 1.5 and the 2.
        o.Transform.LocalScale = new Vector3(1f, 1.5f, 2f);
        o.AddComponent<ArrowEffect>();
        host.Step();
        Assert.Equal(1, host.Runtime.Tweens.Count);

        // 0.02 of width at 0.1 a second is 0.2 s a leg: four frames of 0.05 s.
        float[] widths = [0.98f, 1f, 0.98f, 1f];
        foreach (var width in widths)
        {
            host.Step(4);
            Assert.Equal(width, o.Transform.LocalScale.X, 4);
            Assert.Equal((1.5f, 2f), (o.Transform.LocalScale.Y, o.Transform.LocalScale.Z));
        }
        // Two frames are half a leg, so the width is midway between 1 and 0.98.
        host.Step(2);
        Assert.Equal(0.99f, o.Transform.LocalScale.X, 4);
        // Still a single tween after four legs, so the loop does not pile up new ones.
        Assert.Equal(1, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_scrolling_background_repeats_every_ten_seconds_at_speed_one_tenth_and_restores_its_offset()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = 0.1f, EchoErrors = false });
        var material = new Material("sky") { TextureOffset = new Vector2(0.3f, 0.2f) };
        // The neighbour shares the material, and the check below that it still has the same
        // instance shows that scrolling writes to the shared material and not to a copy.
        var neighbour = new SceneObject("Neighbour").AddComponent(new MeshRenderer { Material = material });
        var sky = new SceneObject("Sky");
        sky.AddComponent(new MeshRenderer { Material = material });
        // The scroller finds these by name. They don't play on wake, so the later IsPlaying check
        // proves that the scroller started them.
        foreach (var name in new[] { bgScrollling.FirstParticles, bgScrollling.SecondParticles })
            new SceneObject(name).AddComponent(new ParticleSystem { PlayOnWake = false });
        var scroll = sky.AddComponent(new bgScrollling { speed = 0.1f });

        host.Step(25);
        // 25 frames are 2.5 s, and at 0.1 a second that gives 0.25. The material's initial 0.3 is
        // replaced, not added to.
        Assert.Equal(0.25f, material.TextureOffset.X, 3);
        Assert.Same(material, neighbour.Material);
        // Another 100 frames are 10 s, exactly one repeat, so the offset is back at 0.25 and not
        // at 1.25.
        host.Step(100);
        Assert.Equal(0.25f, material.TextureOffset.X, 3);
        Assert.True(SceneObject.Find(bgScrollling.FirstParticles)!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(50, SceneObject.Find(bgScrollling.SecondParticles)!.GetComponent<ParticleSystem>()!.SortingOrder);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("X1 :", StringComparison.Ordinal));

        // Disabling has to write both parts of the initial offset back, because the shared
        // material outlives the effect.
        scroll.Enabled = false;
        Assert.Equal(new Vector2(0.3f, 0.2f), material.TextureOffset);
    }
}

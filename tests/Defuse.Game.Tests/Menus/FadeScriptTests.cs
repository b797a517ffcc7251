/*
 * Checks how long the screen fade takes, the value it ends on and when it lets taps through. The
 * fixture lays a full-screen overlay over a full-screen button and counts the button's clicks, so
 * a tap that gets past the overlay shows up in Clicks. Tests start a fade, step frames of a fixed
 * length and read the CanvasGroup that FadeScript drives.
 */
using Defuse.Game.Menus;

namespace Defuse.Game.Tests.Menus;

public sealed class FadeScriptTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(float frameTime = 0.1f)
        {
            Host = HeadlessHost.StartEmpty(new HeadlessOptions { FrameTime = frameTime });
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var below = new SceneObject("Below", canvas.Transform);
            below.AddComponent<RectTransform>().Stretch();
            below.AddComponent<Image>();
            below.AddComponent<Button>().AddListener(() => Clicks++);
            // Created after Below under the same canvas, so it lies on top and meets a tap first.
            var overlay = new SceneObject("Overlay", canvas.Transform);
            overlay.AddComponent<RectTransform>().Stretch();
            Image = overlay.AddComponent(new Image { Enabled = false });
            Group = overlay.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = true });
            Fade = new SceneObject("Fade").AddComponent<FadeScript>();
            Fade.fadeImg = Group;
        }

        public HeadlessHost Host { get; }

        public FadeScript Fade { get; }

        public CanvasGroup Group { get; }

        public Image Image { get; }

        public int Clicks { get; private set; }

        public void Click()
        {
            Host.Input.Click(new Vector2(640, 360));
            // These two frames also move a running fade forward, so tests that click mid-fade must
            // count them.
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Fade_out_clears_the_screen_in_one_and_a_half_seconds_and_then_lets_taps_through()
    {
        using var f = new Fixture();
        // No frame has been stepped yet, so Static must already be set when AddComponent returns.
        Assert.Same(f.Fade, FadeScript.Static);
        f.Fade.FadeOut();
        Assert.True(f.Image.Enabled);
        Assert.Equal(1f, f.Group.Alpha);

        f.Host.Step(7);
        Assert.Equal(1f - 0.7f / 1.5f, f.Group.Alpha, 3);
        f.Click();
        Assert.Equal(0, f.Clicks);

        // Seven frames, two for the click and seven more make 1.6 seconds, just past the end of
        // the fade.
        f.Host.Step(7);
        Assert.Equal(0f, f.Group.Alpha);
        Assert.False(f.Group.BlocksRaycasts);
        f.Click();
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void A_frame_past_the_end_sets_exactly_the_end_value()
    {
        using var f = new Fixture(frameTime: 0.2f);
        f.Fade.FadeIn();
        Assert.True(f.Group.BlocksRaycasts);
        // Seven frames of 0.2 make 1.4 seconds, an alpha of about 0.933. The eighth reaches 1.6,
        // where an unclamped ratio would overshoot 1.
        f.Host.Step(7);
        Assert.True(f.Group.Alpha < 1f);
        f.Host.Step();
        Assert.Equal(1f, f.Group.Alpha);
        // After a fade in, the covered screen lets taps through too.
        Assert.False(f.Group.BlocksRaycasts);
    }

    [Fact]
    public void Freezing_game_time_mid_fade_freezes_the_overlay()
    {
        using var f = new Fixture();
        f.Fade.FadeOut();
        f.Host.Step(5);
        var frozen = f.Group.Alpha;
        Time.Scale = 0f;
        f.Host.Step(50);
        Assert.Equal(frozen, f.Group.Alpha);
        Time.Scale = 1f;
        // Only the five frames before the freeze count, so eleven more bring the fade to 1.6
        // seconds.
        f.Host.Step(11);
        Assert.Equal(0f, f.Group.Alpha);
    }
}

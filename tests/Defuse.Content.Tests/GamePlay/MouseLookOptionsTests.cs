/*
 * Measures how far the view turns for a known mouse motion and compares that with what the options
 * promise. Options are changed in the running level through Change. The smoothing and zoom tests
 * then capture the mouse with TakeMouse and read the turn from YawPerFrame, while the sensitivity
 * test lets a LevelBot calibrate itself and compares its result with the text on the options
 * screen.
 */
using System.Globalization;
using Defuse.Content.Autoplay;
using Defuse.Content.Tests.Autoplay;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The mouse look in a level: smoothing, the sensitivity as shown, and the sensitivity while zoomed.</summary>
public sealed class MouseLookOptionsTests
{
    /// <summary>
    /// Builds on the active options, so a change to one setting keeps the others. A game must be
    /// running, since Current is used without a null check.
    /// </summary>
    private static void Change(Func<GameOptions, GameOptions> change) => PlayerOptions.Current!.Change(change(PlayerOptions.Active));

    /// <summary>Takes the mouse with a click on the game view and lets what the click turned settle.</summary>
    private static FpsCamera TakeMouse(HeadlessHost game)
    {
        var view = game.Runtime.ScreenSize * new Vector2(0.5f, 0.42f);
        game.Input.MovePointer(view);
        game.Step(5);
        game.Input.Click(view);
        game.Step(30);
        return SceneObject.FindComponent<FpsCamera>()!;
    }

    /// <summary>The yaw the view turns in each of <paramref name="frames"/> frames after one mouse motion of <paramref name="counts"/> to the right.</summary>
    private static float[] YawPerFrame(HeadlessHost game, FpsCamera camera, float counts, int frames)
    {
        var turns = new float[frames];
        // The motion is sent once, before the loop: the first entry is the turn in the frame that
        // receives it, and later entries are what carries over.
        game.Input.MoveMouse(new Vector2(counts, 0f));
        for (var i = 0; i < frames; i++)
        {
            var before = camera.Yaw;
            game.Step();
            // Wrapping keeps a step across the full circle small: from 359 to 1 degree the plain
            // difference is -358, which wraps to 2.
            turns[i] = MathUtil.WrapAngle(camera.Yaw - before);
        }
        return turns;
    }

    [Fact]
    public void Without_smoothing_a_mouse_motion_turns_the_view_whole_in_its_frame_and_with_it_over_several()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        // The first measurement relies on smoothing being off by default, so that is checked and
        // not set.
        Assert.False(PlayerOptions.Active.MouseSmoothing);
        var camera = TakeMouse(game);
        var whole = 30f * GameOptions.DegreesPerCount;

        var plain = YawPerFrame(game, camera, 30f, 10);
        Assert.Equal(whole, plain[0], 3);
        Assert.All(plain.Skip(1), t => Assert.Equal(0f, t, 4));

        Change(o => o with { MouseSmoothing = true });
        game.Step(30);
        var smoothed = YawPerFrame(game, camera, 30f, 30);
        // Smoothing has to spread the motion: the first frame turns less than 80% of the whole,
        // and at least two later frames still turn.
        Assert.True(smoothed[0] > 0f && smoothed[0] < 0.8f * whole, $"the smoothed first frame turned {smoothed[0]} of {whole}");
        Assert.True(smoothed.Skip(1).Count(t => t > 1e-4f) >= 2, "the smoothed motion did not go on over the next frames");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0.3f)]
    public void The_degrees_a_count_shown_are_the_turn_a_known_mouse_motion_gives(float sensitivity)
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        Change(o => o with { MouseSensitivity = sensitivity });
        var shown = OptionsMenu.Describe(OptionRow.MouseSensitivity, PlayerOptions.Active);
        Assert.EndsWith(" °/count", shown, StringComparison.Ordinal);
        // The number is parsed from the displayed text, so a label that disagrees with the real
        // turn fails. The invariant culture keeps the decimal point independent of the machine.
        var perCount = float.Parse(shown.Split(' ')[0], CultureInfo.InvariantCulture);

        var bot = new LevelBot(game.Input, AutoplayProfile.Expert);
        bot.Calibrate(game.Step);
        // Only sizes are compared, as the sign depends on the axis direction.
        Assert.Equal(perCount, MathF.Abs(bot.DegreesPerPixel.X), 3);
        Assert.Equal(perCount, MathF.Abs(bot.DegreesPerPixel.Y), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    [InlineData(1.5f)]
    public void The_zoomed_sensitivity_scales_the_look_only_while_the_scope_is_up(float zoomed)
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        Change(o => o with { ZoomedSensitivity = zoomed });
        var camera = TakeMouse(game);
        var hub = SceneObject.FindComponent<PlayerEventHub>()!;
        var unzoomed = YawPerFrame(game, camera, 20f, 3).Sum();

        // The right button stays down during the scoped measurement, because letting go lowers the
        // scope.
        game.Input.PointerDown(PointerButton.Right);
        game.Step(20);
        Assert.True(hub.Zoom.Active, "the scope did not come up");
        var scoped = YawPerFrame(game, camera, 20f, 3).Sum();

        game.Input.PointerUp(PointerButton.Right);
        Assert.True(game.RunUntil(() => !hub.Zoom.Active, 1f), "the scope did not come down");
        game.Step(5);
        var after = YawPerFrame(game, camera, 20f, 3).Sum();

        Assert.Equal(20f * GameOptions.DegreesPerCount, unzoomed, 3);
        // With 0.4, a motion of 20 counts turns the scoped view as far as 8 counts do unzoomed.
        // The last check shows that the scaling ends with the scope.
        Assert.Equal(zoomed * unzoomed, scoped, 3);
        Assert.Equal(unzoomed, after, 3);
    }
}

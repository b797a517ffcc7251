/*
 * Pins down how the input turns pointer motion into the smoothed look: the sample buffer, weighted
 * average, sensitivity, inversion, acceleration and the cases where the look stays zero. Tests go
 * through Pass, which queues a mouse move, runs one frame and reads the hub's value, and Scaled
 * gives the result expected of a plain sample. The first pass sums nothing, so a test that
 * measures a value runs a pass or step before the one it asserts. The probe input exposes the
 * buffer count and the frame of the last look, which show when a sample was taken.
 */
using Defuse.Fps.Core;

namespace Defuse.Game.Tests.Player;

/// <summary>
/// With MouseLookSmoothSteps at 1 the look is the newest sample alone, which lets the other rules
/// be tested by plain arithmetic; the default is 10.
/// </summary>
public sealed class MouseLookTests
{
    /// <summary>The input manager's mouse units per pixel of pointer motion.</summary>
    private const float PerPixel = 0.02f;

    /// <summary>Moves the mouse by <paramref name="pixels"/> (y down the screen), runs a frame and reads the smoothed look.</summary>
    private static Vector2 Pass(InputRig<ProbeInput> rig, Vector2 pixels)
    {
        // The move must be queued before the step that is to read it. The getter afterwards
        // returns that frame's look and takes no second sample.
        rig.Keys.MoveMouse(pixels);
        rig.Host.Step();
        return rig.Hub.InputSmoothLook.Get();
    }

    /// <summary>What a sample of <paramref name="pixels"/> turns into with the default sensitivity of 5: pitch negated.</summary>
    private static Vector2 Scaled(Vector2 pixels) => new(pixels.X * PerPixel * 5f, pixels.Y * PerPixel * 5f);

    [Fact]
    public void The_first_pass_sums_nothing_and_one_step_gives_the_newest_sample_times_the_sensitivity()
    {
        using var rig = new InputRig<ProbeInput>(configure: i => i.MouseLookSmoothSteps = 1);

        // The oldest sample held is left out of the sum, so a lone sample gives zero although it
        // is already in the buffer.
        Assert.Equal(Vector2.Zero, Pass(rig, new Vector2(40f, -20f)));
        Assert.Equal(1, rig.Input.BufferCount);

        var second = Pass(rig, new Vector2(10f, 30f));
        // Y keeps the sign of the pixels: 30 down the screen is a raw -0.6, and the negated pitch
        // makes it 0.6 * 5 = 3. X is 10 * 0.02 * 5 = 1.
        AssertClose(Scaled(new Vector2(10f, 30f)), second);
        var third = Pass(rig, new Vector2(-25f, 5f));
        AssertClose(Scaled(new Vector2(-25f, 5f)), third);
        // Three samples were taken but two remain, as the buffer is trimmed to the steps plus one.
        Assert.Equal(2, rig.Input.BufferCount);
    }

    [Fact]
    public void A_weight_of_zero_counts_only_the_newest_sample_whatever_the_steps()
    {
        using var rig = new InputRig<ProbeInput>(configure: i => i.MouseLookSmoothWeight = 0f);
        Pass(rig, new Vector2(50f, 0f));
        Pass(rig, new Vector2(100f, 50f));
        Pass(rig, new Vector2(-40f, 10f));

        // Older samples get a factor of zero, so only (20, -15) counts and the look is (2, -1.5),
        // even with ten steps allowed.
        AssertClose(Scaled(new Vector2(20f, -15f)), Pass(rig, new Vector2(20f, -15f)));
        Assert.Equal(10, rig.Input.MouseLookSmoothSteps);
    }

    [Fact]
    public void Samples_are_averaged_newest_first_with_each_weight_the_last_times_the_smoothing_weight()
    {
        using var rig = new InputRig<ProbeInput>();
        Pass(rig, new Vector2(50f, 0f));
        Pass(rig, new Vector2(10f, 20f));
        var look = Pass(rig, new Vector2(30f, -10f));

        // Weights 1 and 0.5 / Delta (1 at 60 frames a second); the oldest sample is never summed.
        var w = 0.5f / FpsComponent.Delta;
        // With Delta at 1, w is 0.5 and the average is (35, 0) / 1.5, about (23.33, 0), which
        // scales to a look of about 2.33.
        var average = (new Vector2(30f, -10f) + new Vector2(10f, 20f) * w) / (1f + w);
        AssertClose(Scaled(average), look);
    }

    /// <summary>
    /// Steps are held to 1 through 20 and the weight to 0 through 1; the last row is in range and
    /// stays as given.
    /// </summary>
    [Theory]
    [InlineData(25, 1.5f, 20, 1f)]
    [InlineData(0, -0.5f, 1, 0f)]
    [InlineData(7, 0.25f, 7, 0.25f)]
    public void Steps_and_weight_are_forced_into_range_on_each_pass_and_the_buffer_keeps_steps_plus_one(int steps, float weight, int storedSteps, float storedWeight)
    {
        using var rig = new InputRig<ProbeInput>(configure: i =>
        {
            i.MouseLookSmoothSteps = steps;
            i.MouseLookSmoothWeight = weight;
        });
        // Thirty frames are more than the largest buffer of 21 samples, so the count shows the
        // limit and not the number of frames run.
        rig.Host.Step(30);

        Assert.Equal(storedSteps, rig.Input.MouseLookSmoothSteps);
        Assert.Equal(storedWeight, rig.Input.MouseLookSmoothWeight);
        Assert.Equal(storedSteps + 1, rig.Input.BufferCount);
    }

    [Fact]
    public void Reading_twice_in_a_frame_gives_the_same_vector_and_takes_one_sample()
    {
        using var rig = new InputRig<ProbeInput>(configure: i => i.MouseLookSmoothSteps = 1);
        Pass(rig, new Vector2(20f, 0f));
        var first = Pass(rig, new Vector2(60f, 10f));

        // The camera read it in this frame's update already.
        Assert.Equal(first, rig.Hub.InputSmoothLook.Get());
        Assert.Equal(first, rig.Hub.InputSmoothLook.Get());
        Assert.Equal(2, rig.Input.BufferCount);
        Assert.Equal(rig.Host.Frame, rig.Input.LastLookFrame);
        // The raw look has neither the sensitivity nor the negated pitch: (60, 10) pixels give
        // (1.2, -0.2).
        Assert.Equal(new Vector2(60f * PerPixel, -10f * PerPixel), rig.Hub.InputRawLook.Get());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_free_cursor_blocks_both_looks_without_touching_the_frame_guard(bool blocks, bool zero)
    {
        using var rig = new InputRig<ProbeInput>(configure: i =>
        {
            i.MouseLookSmoothSteps = 1;
            i.MouseCursorBlocksMouseLook = blocks;
        });
        rig.Host.Step();
        // Kept for comparison: a blocked look returns zero without recording the frame, so this
        // number must not move, while an unblocked one advances it to the current frame.
        var guard = rig.Input.LastLookFrame;
        Input.CursorLock = CursorLockMode.None;

        Pass(rig, new Vector2(30f, 0f));
        var look = Pass(rig, new Vector2(30f, 0f));

        Assert.Equal(zero, look == Vector2.Zero);
        Assert.Equal(zero, rig.Hub.InputRawLook.Get() == Vector2.Zero);
        if (zero)
            Assert.Equal(guard, rig.Input.LastLookFrame);
        else
            Assert.Equal(rig.Host.Frame, rig.Input.LastLookFrame);
    }

    [Theory]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    public void Moving_the_mouse_up_looks_up_unless_inverted(bool invert, float sign)
    {
        using var rig = new InputRig<ProbeInput>(configure: i =>
        {
            i.MouseLookSmoothSteps = 1;
            i.MouseLookInvert = invert;
        });
        // Up the screen: a positive "Mouse Y" of 1.
        Pass(rig, new Vector2(0f, -50f));
        var look = Pass(rig, new Vector2(0f, -50f));

        Assert.Equal(0f, look.X);
        // 50 pixels are one unit, so the size is 5 either way; a negative pitch looks up and
        // inversion only flips the sign.
        Assert.Equal(sign * 5f, look.Y, 4);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.01f, true)]
    public void Acceleration_adds_the_look_speed_only_above_the_threshold(float thresholdOffset, bool accelerates)
    {
        using var rig = new InputRig<ProbeInput>(configure: i =>
        {
            i.MouseLookSmoothSteps = 1;
            i.MouseLookAcceleration = true;
        });
        rig.Host.Step();
        var sample = new Vector2(20f * PerPixel, 0f);
        // The threshold is the look speed of the sample exactly, computed as the input does.
        rig.Input.MouseLookAccelerationThreshold = sample.Length() / FpsComponent.Delta + thresholdOffset;

        Pass(rig, new Vector2(20f, 0f));
        var look = Pass(rig, new Vector2(20f, 0f));

        // The speed is added to the sensitivity before multiplying: at Delta 1 the sample of 0.4
        // gives 0.4 * (0.4 + 5) = 2.16, against 0.4 * 5 = 2 when the speed only equals the
        // threshold.
        var a = accelerates ? sample.Length() / FpsComponent.Delta : 0f;
        Assert.Equal(sample.X * (a + 5f), look.X, 5);
    }

    [Fact]
    public void The_touch_branch_frees_the_cursor_so_the_look_stays_still()
    {
        using var rig = new InputRig<ProbeInput>(mobile: true, configure: i => i.MouseLookSmoothSteps = 1);
        // Hidden beforehand, so that the visibility check can tell whether the branch writes it.
        Input.CursorVisible = false;
        Pass(rig, new Vector2(30f, 0f));
        var look = Pass(rig, new Vector2(30f, 0f));

        Assert.True(rig.Input.MouseCursorForced);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        // Only the lock mode changes; the visibility is left as it was.
        Assert.False(Input.CursorVisible);
        Assert.Equal(Vector2.Zero, look);
    }

    [Fact]
    public void A_look_smoothing_value_of_zero_gives_no_look_rather_than_an_endless_one()
    {
        using var rig = new InputRig<ProbeInput>(mobile: true, configure: i =>
        {
            i.MouseLookSmoothSteps = 1;
            // The touch branch frees the cursor, which would otherwise block the look and give
            // zero for the wrong reason.
            i.MouseCursorBlocksMouseLook = false;
        });
        // The right stick turns the joystick's look area even with the cursor free.
        rig.Keys.GamepadAxis(GamepadAxis.RightX, 1f);
        rig.Host.Step(3);
        rig.Gm.AIM_SMOOTH = 0f;

        Assert.Equal(Vector2.Zero, Pass(rig, Vector2.Zero));
        rig.Gm.AIM_SMOOTH = 43f;
        // The look must recover to a finite value, which shows that the frame at zero left no
        // infinity or NaN among the buffered samples.
        rig.Host.Step(3);

        var look = Pass(rig, Vector2.Zero);
        Assert.True(float.IsFinite(look.X) && look.X > 0f, $"look {look}");
    }

    /// <summary>
    /// Compares each axis to four decimal places, since the averaging and scaling leave small
    /// rounding errors.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}

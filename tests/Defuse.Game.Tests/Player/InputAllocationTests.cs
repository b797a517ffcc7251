/*
 * Holds several inputs at once and checks that a run of frames allocates no managed memory on the
 * test thread. The theory crosses the two input components with the game's mobile flag, as the two
 * choose different code paths.
 */
using Defuse.Game.Player;

namespace Defuse.Game.Tests.Player;

public sealed class InputAllocationTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_input_steps_and_the_look_allocate_nothing_per_frame(bool touchInput, bool mobile)
    {
        if (touchInput)
            Measure<vp_FPInputMobile1>(mobile);
        else
            Measure<vp_FPInput>(mobile);
    }

    private static void Measure<T>(bool mobile) where T : vp_FPInput, new()
    {
        using var rig = new InputRig<T>(mobile, configure: i => i.MouseCursorBlocksMouseLook = false);
        rig.ProvideWeapon(wielded: true, maxAmmo: 12);
        rig.Hub.CanInteract.Provide(rig, () => true);
        rig.Keys.Hold(Key.W);
        rig.Keys.Hold(Key.D);
        rig.Keys.Hold(Key.LeftShift);
        rig.Keys.Hold(Key.C);
        rig.Keys.PointerDown(PointerButton.Right);
        // The right stick keeps the look turning without a scripted move each frame.
        rig.Keys.GamepadAxis(GamepadAxis.RightX, 0.5f);
        // Warms up first, so that one-time allocations fall outside the measured frames.
        rig.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the look was really turning; a look step that did nothing would allocate
        // nothing either.
        Assert.NotEqual(0f, rig.Hub.InputSmoothLook.Get().X);
    }
}

/*
 * Sets values through static facades under one host, then starts a second host or disposes the
 * first and reads the same facades again. They answer for the runtime that is current, which
 * StartEmpty and MakeCurrent change.
 */
using Defuse.Fps.Core;
using Defuse.Fps.Input;

namespace Defuse.Fps.Tests.Core;

/// <summary>The framework's per-game state lives in the runtime: two games never share it and a new one starts clean.</summary>
public sealed class RuntimeServicesTests
{
    [Fact]
    public void Two_runtimes_keep_their_own_pause_bindings_and_joystick_settings()
    {
        using var first = HeadlessHost.StartEmpty();
        FpsGlobals.Paused = true;
        // Binds only Jump, so whether Crouch is known tells the two runtimes apart.
        InputManager.Bindings = new InputBindings().Bind(InputNames.Jump, InputSource.Of(Key.J));
        VirtualJoystick.BridgeLookScale = 10f;
        VirtualJoystick.BridgeKeysAndMouse = false;

        using var second = HeadlessHost.StartEmpty();
        Assert.False(FpsGlobals.Paused);
        Assert.Equal(1f, Time.Scale);
        Assert.True(InputManager.Knows(InputNames.Crouch));
        Assert.Equal(43f, VirtualJoystick.BridgeLookScale);
        Assert.True(VirtualJoystick.BridgeKeysAndMouse);

        first.Runtime.MakeCurrent();
        Assert.True(FpsGlobals.Paused);
        // Pausing had set this runtime's time scale to 0, and clearing the pause below restores 1.
        Assert.Equal(0f, Time.Scale);
        Assert.False(InputManager.Knows(InputNames.Crouch));
        Assert.Equal(10f, VirtualJoystick.BridgeLookScale);
        FpsGlobals.Paused = false;
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Without_a_runtime_the_facades_read_as_idle()
    {
        // Disposed by hand halfway, because the checks need a time with no runtime at all.
        var host = HeadlessHost.StartEmpty();
        FpsGlobals.Paused = true;
        host.Dispose();
        Assert.False(FpsGlobals.Paused);
        Assert.False(InputManager.GetButton(InputNames.Jump));
        Assert.Equal(0f, VirtualJoystick.GetAxis(VirtualJoystick.MoveX));
        Assert.Empty(VirtualJoystick.Controls);
        // Reading falls back to idle values, but a write has nowhere to go and throws.
        Assert.Throws<InvalidOperationException>(() => FpsGlobals.Paused = true);
    }
}

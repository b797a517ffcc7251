/*
 * Checks the keys that switch between windowed and borderless mode. The shortcut runs as a frame
 * step on the host's runtime, reads simulated keys, and changes the current player options, whose
 * effective window mode the tests read back. Keys therefore take effect only once the host is
 * stepped.
 */
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class FullScreenShortcutTests
{
    /// <summary>
    /// The host must be started first, since the current options are taken from it. No options file
    /// is attached here. The caller receives the host undisposed and has to dispose of it.
    /// </summary>
    private static (HeadlessHost Host, PlayerOptions Options) Start()
    {
        var host = HeadlessHost.StartEmpty();
        var options = PlayerOptions.Current!;
        options.Attach(null);
        host.Runtime.AddFrameStep(new FullScreenShortcut(host.Runtime, options));
        host.Step();
        return (host, options);
    }

    [Fact]
    public void F11_switches_full_screen_once_for_each_press_however_long_it_is_held()
    {
        var (host, options) = Start();
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var owned = host;
        host.Input.Hold(Key.F11);
        // One switch per press leaves the window borderless. A switch on each of the 30 held
        // frames would be an even number and end windowed again.
        host.Step(30);
        Assert.Equal(WindowMode.Borderless, options.Effective.Window);
        host.Input.Release(Key.F11);
        host.Step(5);
        Assert.Equal(WindowMode.Borderless, options.Effective.Window);
        host.Input.Tap(Key.F11);
        host.Step(2);
        Assert.Equal(WindowMode.Windowed, options.Effective.Window);
    }

    [Fact]
    public void Alt_with_Enter_switches_and_Enter_or_Alt_alone_does_not()
    {
        var (host, options) = Start();
        using var owned = host;
        host.Input.Tap(Key.Enter);
        host.Step(2);
        host.Input.Tap(Key.LeftAlt);
        host.Step(2);
        Assert.Equal(WindowMode.Windowed, options.Effective.Window);

        // The mode is compared with the one before each pass, because the second pass starts from
        // what the first one left.
        foreach (var alt in new[] { Key.LeftAlt, Key.RightAlt })
        {
            var before = options.Effective.Window;
            host.Input.Hold(alt);
            // Alt is already down for a frame before Enter arrives, and it stays down for ten
            // more, during which the mode must not flip back.
            host.Step();
            host.Input.Tap(Key.Enter);
            host.Step(10);
            host.Input.Release(alt);
            host.Step();
            Assert.NotEqual(before, options.Effective.Window);
        }
    }

    [Fact]
    public void A_switch_overrides_the_command_line_and_is_stored()
    {
        using var host = HeadlessHost.StartEmpty();
        // A fresh name for each run keeps the test clear of folders left by other runs.
        var folder = Path.Combine(Path.GetTempPath(), "defuse-shortcut-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = new OptionsFile(folder, host.Runtime.Log);
            var options = PlayerOptions.Current!;
            // The override forces borderless at the start, so the first press has to lead to
            // windowed, both in effect and when the file is loaded again.
            options.Attach(file, new HostOverrides { Window = WindowMode.Borderless });
            host.Runtime.AddFrameStep(new FullScreenShortcut(host.Runtime, options));
            host.Input.Tap(Key.F11);
            host.Step(2);
            Assert.Equal((WindowMode.Windowed, WindowMode.Windowed), (options.Effective.Window, file.Load().Window));
            host.Input.Tap(Key.F11);
            host.Step(2);
            Assert.Equal((WindowMode.Borderless, WindowMode.Borderless), (options.Effective.Window, file.Load().Window));
        }
        finally
        {
            // If the test fails before anything is stored the folder may not exist, and deleting a
            // missing folder would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}

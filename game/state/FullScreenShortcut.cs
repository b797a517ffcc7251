namespace Defuse.Game.State;

/// <summary>
/// F11 and Alt+Enter switch the window between windowed and borderless full screen, once for each press, in every
/// scene. The switch is a change of the window option like the options screen's, so it is stored, and the host puts it
/// into the window.
/// </summary>
public sealed class FullScreenShortcut(Runtime runtime, PlayerOptions options) : IFrameStep
{
    /// <summary>Whether this frame's input holds a fresh press of the shortcut.</summary>
    public static bool Pressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyDown(Key.F11)
            || (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)));
    }

    public void StepFrame()
    {
        if (!Pressed(runtime.Input))
            return;
        var o = options.Effective;
        options.Change(o with { Window = o.Window == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless });
    }
}

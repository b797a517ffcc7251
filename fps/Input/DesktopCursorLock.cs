namespace Defuse.Fps.Input;

/// <summary>
/// Captures the mouse for looking on the desktop: a left click on the game view while playing locks and hides the
/// cursor, Escape, the framework's pause or a frozen time scale frees it (see <see cref="VirtualJoystick.UpdateCursor"/>).
/// The decision is made in the frame's update and applied to the engine's cursor after every update, so it holds
/// against components that set the cursor mode while updating; while the mouse is not captured this component
/// leaves the cursor to others. Disabling it frees the mouse.
/// </summary>
public sealed class DesktopCursorLock : Behaviour
{
    protected override void Update() => VirtualJoystick.UpdateCursor();

    protected override void LateUpdate() => VirtualJoystick.ApplyCursor();

    protected override void OnDisable()
    {
        VirtualJoystick.ReleaseCursor();
        VirtualJoystick.EndCursorManagement();
    }
}

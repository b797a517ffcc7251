using Defuse.Fps.Input;

namespace Defuse.Game.Player;

/// <summary>
/// The desktop-only input component: the desktop branch every frame whatever the touch setting says, the
/// run button held to run, the zoom button held to zoom (no weapon camera moves), the basic cursor rule,
/// and keys and mouse for every look and climb value. It shares its code with <see cref="vp_FPInput"/>.
/// </summary>
public class vp_FPInput2 : vp_FPInput
{
    protected override bool UsesTouchSources => false;

    protected override void OnEnable() => RegisterWithHub();

    protected override void InputRun()
    {
        FPPlayer!.Run.Set(InputManager.GetButton(InputNames.Run));
    }

    protected override void InputCamera()
    {
        var hub = FPPlayer!;
        hub.Zoom.Set(InputManager.GetButton(InputNames.Zoom));
        if (InputManager.GetButtonDown(InputNames.Toggle3rdPerson))
            hub.CameraToggle3rdPerson.Send();
    }

    /// <summary>The basic rule: a cursor already in the wanted state is left alone.</summary>
    protected override void UpdateCursorLock()
    {
        m_MousePos = Input.PointerPosition;
        if (MouseCursorForced)
        {
            if (CursorLocked)
                FreeWithVisibility();
            return;
        }
        if (AnyPointerHeld())
        {
            if (InsideCursorZone())
            {
                if (CursorLocked)
                    FreeWithVisibility();
            }
            else if (!CursorLocked)
            {
                LockWithVisibility();
            }
        }
        if (InputManager.GetButtonUp(InputNames.Accept1) || InputManager.GetButtonUp(InputNames.Accept2) || InputManager.GetButtonUp(InputNames.Menu))
        {
            if (CursorLocked)
                FreeWithVisibility();
            else
                LockWithVisibility();
        }
    }
}

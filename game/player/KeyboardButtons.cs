using Defuse.Fps.Input;
using Defuse.Game.State;

namespace Defuse.Game.Player;

/// <summary>
/// Lets a desktop player press the on-screen buttons with the bound keys and mouse while the game runs its
/// touch controls: jump, reload, crouch (held), zoom (held), switch weapons, pick one by number, third person.
/// Movement, look and fire reach the touch controls through the virtual joystick's own bridge.
/// </summary>
public sealed class KeyboardButtons : Behaviour
{
    public ButtonsInput buttons = null!;

    private bool _crouchHeld;
    private bool _zoomHeld;

    protected override void Update()
    {
        if (!GameManager.Instance.MobileController || buttons.obj is not { } input || input.FPPlayer is not { } hub)
            return;
        if (hub.Pause.Get() || !input.AllowGameplayInput)
            return;
        if (InputManager.GetButtonDown(InputNames.Jump))
            buttons.Jump();
        if (InputManager.GetButtonDown(InputNames.Reload))
            buttons.Reload();
        if (InputManager.GetButtonDown(InputNames.Toggle3rdPerson))
            buttons.ThirdPerson();
        // While the scope is up the wheel adjusts its zoom instead of changing weapons.
        var wheelForScope = GameManager.Instance.zoomState && Input.Wheel != 0f;
        if (InputManager.GetButtonDown(InputNames.SetNextWeapon) && !wheelForScope)
            buttons.SwitchWeapon();
        if (InputManager.GetButtonDown(InputNames.SetPrevWeapon) && !wheelForScope)
        {
            input.ZoomOff();
            hub.SetPrevWeapon.Try();
        }
        for (var n = 1; n <= 9; n++)
            if (Input.GetKeyDown(Key.Alpha0 + n))
                SelectWeapon(input, n);
        if (Input.GetKeyDown(Key.Alpha0))
            SelectWeapon(input, 10);

        // Crouch and zoom follow the held button, as a desktop player expects, or each press when toggling is chosen.
        var options = PlayerOptions.Active;
        if (options.CrouchToggle)
        {
            if (InputManager.GetButtonDown(InputNames.Crouch))
                buttons.Crouch();
        }
        else
        {
            var crouch = InputManager.GetButton(InputNames.Crouch);
            if (crouch != _crouchHeld)
            {
                _crouchHeld = crouch;
                buttons.Crouch();
            }
        }
        if (options.ZoomToggle)
        {
            if (InputManager.GetButtonDown(InputNames.Zoom))
                buttons.Zoom();
        }
        else
        {
            var zoom = InputManager.GetButton(InputNames.Zoom);
            if (zoom && !_zoomHeld && !GameManager.Instance.zoomState)
                buttons.Zoom();
            else if (!zoom && (GameManager.Instance.zoomState || hub.Zoom.Active))
            {
                // Asked again every frame until the scope is down: the hub refuses to end a zoom younger than its
                // shortest one (a quick click), and a weapon change can leave the scope up with the state cleared.
                input.ZoomOff();
            }
            _zoomHeld = zoom;
        }
    }

    private static void SelectWeapon(vp_FPInput input, int number)
    {
        input.ZoomOff();
        input.FPPlayer?.SetWeapon.TryStart(number);
    }
}

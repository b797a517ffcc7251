using Defuse.Fps.View;
using Defuse.Fps.Core;
using Defuse.Fps.Hub;
using Defuse.Fps.Input;

namespace Defuse.Game.Player;

/// <summary>
/// The input component for touch screens: its steps read any state of a button (held, pressed or released),
/// zooming needs a wielded weapon with ammunition and no reload, and a reload ends the zoom at once.
/// </summary>
public class vp_FPInputMobile1 : vp_FPInput
{
    protected FpsCamera? m_FPCamera;

    /// <summary>The first-person camera on the root of this hierarchy or its active descendants.</summary>
    public FpsCamera? FPCamera
    {
        get
        {
            if (m_FPCamera is null || m_FPCamera.IsDestroyed)
                m_FPCamera = Transform.Root.SceneObject.GetComponentInChildren<FpsCamera>();
            return m_FPCamera;
        }
    }

    private static bool Simulated => FpsGlobals.Query("SimulateTouchWithMouse");

    private static bool Any(string button) => InputManager.GetButton(button) || InputManager.GetButtonDown(button) || InputManager.GetButtonUp(button);

    protected override void Start()
    {
        // Take the pitch and yaw of the camera's own orientation, without stopping its zoom.
        if (FPCamera is { } camera)
            camera.AdoptOrientation();
        else
            Log.Warn($"{SceneObject.Name}: no first-person camera under the player; the view keeps its own angles");
        if (FPPlayer is { } hub)
        {
            hub.Zoom.MinPause = 0.25f;
            hub.Zoom.MinDuration = 0.25f;
        }
        else
        {
            Log.Warn($"{SceneObject.Name}: no player event hub under the player; the touch input drives nothing");
        }
        MouseCursorBlocksMouseLook = false;
    }

    protected override void InputInteract()
    {
        var hub = FPPlayer!;
        if (!hub.CanInteract.Get())
            return;
        var counted = Simulated ? Any(InputNames.Interact) : InputManager.GetButtonUp(InputNames.Interact);
        hub.Interact.Set(counted);
    }

    protected override void InputRun()
    {
        var hub = FPPlayer!;
        if (!Any(InputNames.Run))
        {
            hub.Run.TryStop();
            return;
        }
        hub.InputMoveVector.Set(Simulated ? new Vector2(0f, 1f) : new Vector2(InputManager.GetAxisRaw(InputNames.Horizontal), InputManager.GetAxisRaw(InputNames.Vertical)));
        hub.Run.TryStart();
    }

    protected override void InputJump()
    {
        var hub = FPPlayer!;
        if (Any(InputNames.Jump))
            hub.Jump.TryStart();
        else
            hub.Jump.Stop(0f);
    }

    protected override void InputAttack()
    {
        var hub = FPPlayer!;
        if (hub.Reload.Active)
            return;
        hub.Attack.Set(Any(InputNames.Attack));
    }

    protected override void InputReload()
    {
        if (Any(InputNames.Reload))
            FPPlayer!.Reload.TryStart();
    }

    protected override void InputCamera()
    {
        var hub = FPPlayer!;
        var counted = Simulated ? Any(InputNames.Zoom) : InputManager.GetButtonDown(InputNames.Zoom);
        if (!counted || Time.GameTime < hub.Zoom.NextAllowedStartTime)
            return;
        hub.Zoom.Set(!hub.Zoom.Active);
    }

    /// <summary>Once a press: reading every frame the button is held (or let go) would flip the pause back and forth.</summary>
    protected override void UpdatePause()
    {
        if (InputManager.GetButtonDown(InputNames.Pause) && FPPlayer is { } hub)
            hub.Pause.Set(!hub.Pause.Get());
    }

    protected override void UpdateCursorLock()
    {
        if (Simulated)
            return;
        m_MousePos = Input.PointerPosition;
        if (CursorKeyToCapture())
            return;
        if (MouseCursorForced)
        {
            FreeWithVisibility();
            return;
        }
        if (AnyPointerHeld())
        {
            if (InsideCursorZone())
                FreeWithVisibility();
            else
                LockWithVisibility();
        }
        if (CursorKeyReleased)
            ToggleCursorByKey();
    }

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.Zoom.AddStartCondition(this, CanStart_Zoom);
        hub.Reload.OnStarted(this, OnStart_Reload);
    }

    protected bool CanStart_Zoom()
    {
        var hub = FPPlayer!;
        return hub.CurrentWeaponWielded.Get() && !hub.Reload.Active && hub.CurrentWeaponMaxAmmoCount.Get() != 0;
    }

    protected void OnStart_Reload() => FPPlayer?.Zoom.Stop(0f);
}

using Defuse.Fps.Core;
using Defuse.Fps.Hub;
using Defuse.Fps.Input;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Game.Player;

/// <summary>
/// Turns what the player does into requests to the player's event hub: a move vector, a smoothed and a raw
/// look, starts and stops of the activities, and the pause. Each frame it takes the touch branch (the
/// virtual joystick and the on-screen buttons) while touch controls are in use, else the desktop branch
/// (the input manager and the number keys). It never moves or turns anything itself.
/// </summary>
public class vp_FPInput : FpsComponent
{
    public Vector2 MouseLookSensitivity = new(5f, 5f);
    public int MouseLookSmoothSteps = 10;
    public float MouseLookSmoothWeight = 0.5f;
    public bool MouseLookAcceleration = false;
    public float MouseLookAccelerationThreshold = 0.4f;
    public bool MouseLookInvert = false;

    /// <summary>
    /// Averages the mouse look over <see cref="MouseLookSmoothSteps"/> frames; off, a motion turns the view whole in its
    /// frame. A look with a finger on the screen is smoothed either way.
    /// </summary>
    public bool MouseLookSmoothing = false;

    /// <summary>Multiplies the look's sensitivity while the player's zoom is on.</summary>
    public float ZoomedSensitivity = 1f;

    /// <summary>Screen areas (pixels from the top left) where holding a pointer button frees the cursor.</summary>
    public Rect[] MouseCursorZones = [];

    public bool MouseCursorForced = false;
    public bool MouseCursorBlocksMouseLook = true;

    /// <summary>The level's setup, whose weapon camera zooming steps aside for; none outside a level.</summary>
    public Game_Controller? setup;

    protected Vector2 m_MouseLookSmoothMove;
    protected Vector2 m_MouseLookRawMove;
    protected readonly List<Vector2> m_MouseLookSmoothBuffer = new(21);
    protected int m_LastMouseLookFrame = -1;
    protected Vector2 m_CurrentMouseLook;
    protected Vector2 m_MousePos;
    protected Vector2 m_MoveVector;
    protected bool m_AllowGameplayInput = true;
    protected PlayerEventHub? m_FPPlayer;
    private bool _crouch;
    private bool _run;

    public Vector2 MousePos => m_MousePos;

    public bool AllowGameplayInput
    {
        get => m_AllowGameplayInput;
        set => m_AllowGameplayInput = value;
    }

    /// <summary>
    /// The player's hub: the first found on the root of this object's hierarchy or its active descendants. While the
    /// root is switched off (the player not yet in play) there is no active hub to find, and it is not looked for.
    /// </summary>
    public PlayerEventHub? FPPlayer
    {
        get
        {
            if ((m_FPPlayer is null || m_FPPlayer.IsDestroyed) && Transform.Root.SceneObject is { ActiveInHierarchy: true } root)
                m_FPPlayer = root.GetComponentInChildren<PlayerEventHub>();
            return m_FPPlayer;
        }
    }

    protected static bool CursorLocked => Input.CursorLock == CursorLockMode.Locked;

    protected static bool Mobile => GameManager.Instance.MobileController;

    /// <summary>Whether the touch branch runs and look and climb read the virtual joystick; the desktop-only variants never do.</summary>
    protected virtual bool UsesTouchSources => Mobile;

    protected override void OnEnable()
    {
        RegisterWithHub();
        Input.CursorLock = CursorLockMode.Locked;
    }

    protected override void OnDisable() => FPPlayer?.Unregister(this);

    protected override void Update()
    {
        UpdateCursorLock();
        UpdatePause();
        var hub = FPPlayer;
        if (hub is null || hub.Pause.Get() || !m_AllowGameplayInput)
            return;
        if (UsesTouchSources)
        {
            MouseCursorForced = true;
            InputInteract();
            MyInputMove();
            InputRun();
            MyInputAttack();
        }
        else
        {
            InputInteract();
            InputMove();
            InputRun();
            InputJump();
            InputCrouch();
            InputAttack();
            InputReload();
            InputSetWeapon();
            InputCamera();
        }
    }

    /// <summary>Attack while the joystick's fire button is held.</summary>
    public virtual void MyInputAttack()
    {
        if (FPPlayer is not { } hub)
            return;
        hub.Attack.Set(VirtualJoystick.GetButton(VirtualJoystick.Fire));
    }

    protected virtual void InputInteract()
    {
        var hub = FPPlayer!;
        hub.Interact.Set(InputManager.GetButtonDown(InputNames.Interact));
    }

    protected virtual void InputMove() =>
        FPPlayer!.InputMoveVector.Set(new Vector2(InputManager.GetAxisRaw(InputNames.Horizontal), InputManager.GetAxisRaw(InputNames.Vertical)));

    protected virtual void MyInputMove() =>
        FPPlayer!.InputMoveVector.Set(new Vector2(VirtualJoystick.GetAxisRaw(VirtualJoystick.MoveX), VirtualJoystick.GetAxisRaw(VirtualJoystick.MoveY)));

    protected virtual void InputRun() => FPPlayer!.Run.TryStart();

    protected virtual void InputJump()
    {
        var hub = FPPlayer!;
        if (InputManager.GetButton(InputNames.Jump))
            hub.Jump.TryStart();
        else
            hub.Jump.Stop(0f);
    }

    /// <summary>Crouch while the button is held, or from one press to the next when the player chose toggling.</summary>
    protected virtual void InputCrouch()
    {
        var hub = FPPlayer!;
        if (PlayerOptions.Active.CrouchToggle)
        {
            if (InputManager.GetButtonDown(InputNames.Crouch))
                hub.Crouch.Set(!hub.Crouch.Active);
            return;
        }
        hub.Crouch.Set(InputManager.GetButton(InputNames.Crouch));
    }

    protected virtual void InputCamera()
    {
        var hub = FPPlayer!;
        var zoom = PlayerOptions.Active.ZoomToggle
            ? InputManager.GetButtonDown(InputNames.Zoom) != GameManager.Instance.zoomState
            : InputManager.GetButton(InputNames.Zoom);
        if (PlayerOptions.Active.ZoomToggle)
            GameManager.Instance.zoomState = zoom;
        if (zoom)
        {
            setup?.ResetWeaponCamera();
            hub.Zoom.TryStart();
        }
        else
        {
            hub.Zoom.TryStop();
            setup?.SetWeaponCamera();
        }
        if (InputManager.GetButtonDown(InputNames.Toggle3rdPerson))
            hub.CameraToggle3rdPerson.Send();
    }

    protected virtual void InputAttack()
    {
        // With the cursor free the step does nothing, so an attack already running is not stopped.
        if (!CursorLocked)
            return;
        var hub = FPPlayer!;
        hub.Attack.Set(InputManager.GetButton(InputNames.Attack));
    }

    protected virtual void InputReload()
    {
        if (InputManager.GetButtonDown(InputNames.Reload))
            FPPlayer!.Reload.TryStart();
    }

    /// <summary>Each check fires on its own, so several can go out in one frame, previous first.</summary>
    protected virtual void InputSetWeapon()
    {
        var hub = FPPlayer!;
        if (InputManager.GetButtonDown(InputNames.SetPrevWeapon))
            hub.SetPrevWeapon.Try();
        if (InputManager.GetButtonDown(InputNames.SetNextWeapon))
            hub.SetNextWeapon.Try();
        for (var n = 1; n <= 9; n++)
            if (Input.GetKeyDown(Key.Alpha0 + n))
                hub.SetWeapon.TryStart(n);
        if (Input.GetKeyDown(Key.Alpha0))
            hub.SetWeapon.TryStart(10);
        if (InputManager.GetButtonDown(InputNames.ClearWeapon))
            hub.SetWeapon.TryStart(0);
    }

    protected virtual void UpdatePause()
    {
        if (InputManager.GetButtonDown(InputNames.Pause) && FPPlayer is { } hub)
            hub.Pause.Set(!hub.Pause.Get());
    }

    protected virtual void UpdateCursorLock()
    {
        if (FpsGlobals.Query("SimulateTouchWithMouse"))
            return;
        // Pointer positions are already measured from the top left, as the zones are.
        m_MousePos = Input.PointerPosition;
        if (CursorKeyToCapture())
            return;
        if (MouseCursorForced)
        {
            Input.CursorLock = CursorLockMode.None;
            return;
        }
        if (AnyPointerHeld())
            Input.CursorLock = InsideCursorZone() ? CursorLockMode.None : CursorLockMode.Locked;
        if (CursorKeyReleased)
            ToggleCursorByKey();
    }

    protected static bool CursorKeyReleased => InputManager.GetButtonUp(InputNames.Accept1) || InputManager.GetButtonUp(InputNames.Accept2);

    /// <summary>
    /// Where the mouse capture decides the cursor, the cursor keys free or take the mouse through it, whatever
    /// branch runs: the touch branch frees the engine's cursor every frame and would never see them. True when a
    /// key was handled so.
    /// </summary>
    protected bool CursorKeyToCapture()
    {
        if (!VirtualJoystick.ManagesCursor || !CursorKeyReleased)
            return false;
        ToggleCursorByKey();
        return true;
    }

    /// <summary>
    /// The cursor keys ("Accept1", "Accept2") toggle the cursor. Where the mouse capture decides the cursor, they
    /// toggle the capture itself: set on the engine's cursor alone, the capture put the lock back at once, and the
    /// next click, meant to take the mouse again, fired.
    /// </summary>
    protected void ToggleCursorByKey()
    {
        if (VirtualJoystick.ManagesCursor)
        {
            if (VirtualJoystick.MouseCaptured)
                VirtualJoystick.ReleaseCursor();
            else
                VirtualJoystick.CaptureCursor();
        }
        else if (CursorLocked)
            FreeWithVisibility();
        else
            LockWithVisibility();
    }

    /// <summary>The smoothed look (yaw change, pitch change), computed at most once a frame.</summary>
    protected virtual Vector2 GetMouseLook()
    {
        if (MouseCursorBlocksMouseLook && !CursorLocked)
            return Vector2.Zero;
        if (m_LastMouseLookFrame == Time.FrameCount)
            return m_CurrentMouseLook;
        m_LastMouseLookFrame = Time.FrameCount;

        var scale = Time.Scale;
        var gm = GameManager.Instance;
        m_MouseLookSmoothMove = UsesTouchSources
            ? new Vector2(VirtualJoystick.GetAxisRaw(VirtualJoystick.LookX) / gm.AIM_SMOOTH * scale, VirtualJoystick.GetAxisRaw(VirtualJoystick.LookY) / gm.AIM_SMOOTH * scale)
            : new Vector2(InputManager.GetAxisRaw(InputNames.MouseX) * scale, InputManager.GetAxisRaw(InputNames.MouseY) * scale);

        // One step keeps only this frame's sample: the motion is applied whole.
        var unsmoothed = 1;
        ref var steps = ref MouseLookSmoothing || Input.TouchCount > 0 ? ref MouseLookSmoothSteps : ref unsmoothed;
        var sensitivity = MouseLookSensitivity;
        if (FPPlayer is { Zoom.Active: true } && float.IsFinite(ZoomedSensitivity) && ZoomedSensitivity > 0f)
            sensitivity *= ZoomedSensitivity;
        m_CurrentMouseLook = LookSmoothing.Smooth(m_MouseLookSmoothBuffer, m_MouseLookSmoothMove, ref steps, ref MouseLookSmoothWeight,
            MouseLookAcceleration, MouseLookAccelerationThreshold, sensitivity, MouseLookInvert);
        return m_CurrentMouseLook;
    }

    /// <summary>The raw look: no frame guard, smoothing, sensitivity or inversion.</summary>
    protected virtual Vector2 GetMouseLookRaw()
    {
        if (MouseCursorBlocksMouseLook && !CursorLocked)
            return Vector2.Zero;
        var gm = GameManager.Instance;
        m_MouseLookRawMove = UsesTouchSources
            ? new Vector2(VirtualJoystick.GetAxisRaw(VirtualJoystick.LookX) / gm.AIM_SMOOTH * Time.Scale, VirtualJoystick.GetAxisRaw(VirtualJoystick.LookY) / gm.AIM_SMOOTH * Time.Scale)
            : new Vector2(InputManager.GetAxisRaw(InputNames.MouseX), InputManager.GetAxisRaw(InputNames.MouseY));
        return m_MouseLookRawMove;
    }

    // Button operations, called by the on-screen buttons.

    /// <summary>Toggles running; the toggle follows the button whether or not the hub accepts it.</summary>
    public void Run()
    {
        _run = !_run;
        FPPlayer?.Run.Set(_run);
    }

    /// <summary>Toggles crouching; the toggle follows the button whether or not the hub accepts it.</summary>
    public void Crouch()
    {
        _crouch = !_crouch;
        FPPlayer?.Crouch.Set(_crouch);
    }

    public void Jump()
    {
        var hub = FPPlayer;
        if (hub is null)
            return;
        hub.Crouch.TryStop();
        if (hub.Jump.Active)
            hub.Jump.Stop(0f);
        else
            hub.Jump.TryStart();
    }

    public void Reload()
    {
        var hub = FPPlayer;
        if (hub is null)
            return;
        hub.Zoom.TryStop();
        hub.Reload.TryStart();
    }

    /// <summary>Toggles the scope; the zoom state follows the toggle whether or not the hub accepts it.</summary>
    public void Zoom()
    {
        var gm = GameManager.Instance;
        if (gm.zoomState)
        {
            setup?.SetWeaponCamera();
            gm.zoomState = false;
            FPPlayer?.Zoom.TryStop();
        }
        else
        {
            setup?.ResetWeaponCamera();
            gm.zoomState = true;
            FPPlayer?.Zoom.TryStart();
        }
    }

    public void ZoomOff()
    {
        setup?.SetWeaponCamera();
        GameManager.Instance.zoomState = false;
        FPPlayer?.Zoom.TryStop();
    }

    public void ThirdPerson() => FPPlayer?.CameraToggle3rdPerson.Send();

    public void SwitchWeapon() => FPPlayer?.SetNextWeapon.Try();

    // Hub handlers.

    protected override void AddHandlers(PlayerEventHub hub)
    {
        base.AddHandlers(hub);
        hub.InputMoveVector.Provide(this, () => OnValue_InputMoveVector, v => OnValue_InputMoveVector = v);
        hub.InputClimbVector.Provide(this, () => OnValue_InputClimbVector);
        hub.InputAllowGameplay.Provide(this, () => OnValue_InputAllowGameplay, v => OnValue_InputAllowGameplay = v);
        hub.Pause.Provide(this, () => OnValue_Pause, v => OnValue_Pause = v);
        hub.InputGetButton.Listen(this, OnMessage_InputGetButton);
        hub.InputGetButtonUp.Listen(this, OnMessage_InputGetButtonUp);
        hub.InputGetButtonDown.Listen(this, OnMessage_InputGetButtonDown);
        hub.InputSmoothLook.Provide(this, () => OnValue_InputSmoothLook);
        hub.InputRawLook.Provide(this, () => OnValue_InputRawLook);
    }

    protected Vector2 OnValue_InputMoveVector
    {
        get => m_MoveVector;
        set => m_MoveVector = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;
    }

    protected float OnValue_InputClimbVector => UsesTouchSources ? VirtualJoystick.GetAxisRaw(VirtualJoystick.MoveY) : InputManager.GetAxisRaw(InputNames.Vertical);

    protected bool OnValue_InputAllowGameplay
    {
        get => m_AllowGameplayInput;
        set => m_AllowGameplayInput = value;
    }

    protected bool OnValue_Pause
    {
        get => FpsGlobals.Paused;
        set => FpsGlobals.Paused = !FpsGlobals.IsMultiplayer && value;
    }

    protected bool OnMessage_InputGetButton(string button) => InputManager.GetButton(button);

    protected bool OnMessage_InputGetButtonUp(string button) => InputManager.GetButtonUp(button);

    protected bool OnMessage_InputGetButtonDown(string button) => InputManager.GetButtonDown(button);

    protected Vector2 OnValue_InputSmoothLook => GetMouseLook();

    protected Vector2 OnValue_InputRawLook => GetMouseLookRaw();

    /// <summary>Registers with the player's hub; without one the input has nothing to drive, which the log says.</summary>
    protected void RegisterWithHub()
    {
        if (FPPlayer is { } hub)
            hub.Register(this);
        else
            Log.Warn($"{SceneObject.Name}: no player event hub on the player; the input drives nothing");
    }

    protected static bool AnyPointerHeld() =>
        Input.GetPointer(PointerButton.Left) || Input.GetPointer(PointerButton.Right) || Input.GetPointer(PointerButton.Middle);

    protected bool InsideCursorZone()
    {
        foreach (var z in MouseCursorZones)
            if (m_MousePos.X >= z.X && m_MousePos.X < z.X + z.Width && m_MousePos.Y >= z.Y && m_MousePos.Y < z.Y + z.Height)
                return true;
        return false;
    }

    protected static void LockWithVisibility()
    {
        Input.CursorLock = CursorLockMode.Locked;
        Input.CursorVisible = false;
    }

    protected static void FreeWithVisibility()
    {
        Input.CursorLock = CursorLockMode.None;
        Input.CursorVisible = true;
    }
}

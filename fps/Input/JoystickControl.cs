namespace Defuse.Fps.Input;

/// <summary>
/// An on-screen control of the <see cref="VirtualJoystick"/>: an interface element a finger (or the mouse) holds.
/// It takes the first pointer that presses it and lets go only when that pointer is released, so a second finger
/// on the same control changes nothing. Enabled controls are registered with the joystick under their names.
/// </summary>
public abstract class JoystickControl : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The pointer holding the control (0 the mouse, 1 and up fingers), or -1.</summary>
    public int HeldBy { get; private set; } = -1;

    public bool IsHeld => HeldBy >= 0;

    internal int PressFrame { get; private set; } = -1;

    internal int ReleaseFrame { get; private set; } = -1;

    // The interface's handlers are implemented explicitly: the engine finds a behaviour's lifecycle calls by
    // name, and a public OnPointerDown(PointerEvent) beside the collider call OnPointerDown() would confuse it.

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (IsHeld || !IsActiveAndEnabled || VirtualJoystick.IsCapturedMouse(e) || (e.PointerId == 0 && !TakesMouse))
            return;
        HeldBy = e.PointerId;
        PressFrame = Time.FrameCount;
        Pressed(e);
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (e.PointerId != HeldBy || !IsActiveAndEnabled)
            return;
        Dragged(e);
    }

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != HeldBy)
            return;
        Release();
    }

    /// <summary>Lets go at once, as if the pointer had been lifted.</summary>
    public void Release()
    {
        if (!IsHeld)
            return;
        HeldBy = -1;
        ReleaseFrame = Time.FrameCount;
        Released();
    }

    protected override void OnEnable() => VirtualJoystick.Register(this);

    protected override void OnDisable()
    {
        Release();
        VirtualJoystick.Unregister(this);
    }

    /// <summary>Whether the mouse (pointer 0) works this control as a finger does while it is not captured.</summary>
    private protected virtual bool TakesMouse => true;

    private protected virtual void Pressed(PointerEvent e)
    {
    }

    private protected virtual void Dragged(PointerEvent e)
    {
    }

    private protected virtual void Released()
    {
    }

    /// <summary>Whether the control publishes an axis of this name, and its value now.</summary>
    internal virtual bool TryAxis(string name, out float value)
    {
        value = 0f;
        return false;
    }

    internal virtual bool PublishesButton(string name) => false;

    /// <summary>This control's element as laid out now, to map screen points into it.</summary>
    private protected bool TryLayout(out LaidOutElement element)
    {
        if (Runtime.Current is { } runtime)
        {
            foreach (var e in runtime.Interface.Layout())
            {
                if (e.Graphic.SceneObject == SceneObject)
                {
                    element = e;
                    return true;
                }
            }
        }
        element = default;
        return false;
    }
}

namespace Defuse.Fps.Input;

/// <summary>
/// The look area: an interface element publishing two axes (by default "h2" and "v2") from the finger's motion
/// over it, in screen pixels times <see cref="Sensitivity"/>, x right and y up. The values are this frame's
/// motion: 0 in a frame the finger rests.
/// </summary>
public sealed class JoystickLookArea : JoystickControl
{
    private Vector2 _motion;
    private int _motionFrame = -1;

    public string HorizontalAxis { get; set; } = VirtualJoystick.LookX;

    public string VerticalAxis { get; set; } = VirtualJoystick.LookY;

    /// <summary>Axis units per pixel of finger motion.</summary>
    public float Sensitivity { get; set; } = 1f;

    /// <summary>This frame's motion, x right and y up, already scaled.</summary>
    public Vector2 Motion => _motionFrame == Time.FrameCount ? _motion : Vector2.Zero;

    /// <summary>
    /// Where the mouse is captured for looking, a press of it on the look area takes the mouse rather than the
    /// area: dragged as a finger in the frame of that press, it would turn the view by the hand's jolt.
    /// </summary>
    private protected override bool TakesMouse => !VirtualJoystick.CursorManaged;

    internal override bool TryAxis(string name, out float value)
    {
        if (name == HorizontalAxis)
        {
            value = Motion.X;
            return true;
        }
        if (name == VerticalAxis)
        {
            value = Motion.Y;
            return true;
        }
        value = 0f;
        return false;
    }

    private protected override void Dragged(PointerEvent e)
    {
        var frame = Time.FrameCount;
        if (_motionFrame != frame)
            _motion = Vector2.Zero;
        _motion += new Vector2(e.Delta.X, -e.Delta.Y) * Sensitivity;
        _motionFrame = frame;
    }

    private protected override void Released() => _motionFrame = -1;

    /// <summary>Builds a see-through look area stretched over a part of the parent (margins in reference units).</summary>
    public static JoystickLookArea Create(Transform parent, float left, float top, float right, float bottom, string name = "LookArea")
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Stretch(left, top, right, bottom);
        o.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0f) });
        return o.AddComponent<JoystickLookArea>();
    }
}

namespace Defuse.Fps.Input;

/// <summary>
/// The movement stick: a round interface element publishing two axes (by default "Horizontal" and "Vertical"),
/// each -1..1 with up positive, from where the finger is against the element's centre; the value holds while the
/// finger rests and returns to 0 when it lifts. The <see cref="Knob"/> follows the finger within the element.
/// Put it on an object with an <see cref="Image"/>; the knob, a child element anchored at the centre, catches no pointer.
/// </summary>
public sealed class JoystickStick : JoystickControl
{
    private Matrix3x2 _screenToLocal;
    private Vector2 _size;
    private Vector2 _centre;

    public string HorizontalAxis { get; set; } = VirtualJoystick.MoveX;

    public string VerticalAxis { get; set; } = VirtualJoystick.MoveY;

    /// <summary>The knob image that follows the finger; optional.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>How far the knob travels, as a fraction of the element's half size; full deflection is reached there.</summary>
    public float Range { get; set; } = 1f;

    /// <summary>Deflections shorter than this fraction read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>Centre the stick where the finger lands instead of at the element's centre.</summary>
    public bool FollowPress { get; set; }

    /// <summary>The deflection now, x right and y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }

    internal override bool TryAxis(string name, out float value)
    {
        if (name == HorizontalAxis)
        {
            value = Value.X;
            return true;
        }
        if (name == VerticalAxis)
        {
            value = Value.Y;
            return true;
        }
        value = 0f;
        return false;
    }

    private protected override void Pressed(PointerEvent e)
    {
        if (!TryLayout(out var element) || !Matrix3x2.Invert(element.ToScreen, out _screenToLocal))
        {
            _screenToLocal = Matrix3x2.Identity;
            _size = Vector2.One;
            _centre = e.Position;
            return;
        }
        _size = element.Size;
        _centre = FollowPress ? Vector2.Transform(e.Position, _screenToLocal) : _size * 0.5f;
        Follow(e.Position);
    }

    private protected override void Dragged(PointerEvent e) => Follow(e.Position);

    private protected override void Released()
    {
        Value = Vector2.Zero;
        if (Knob is { } knob)
            knob.AnchoredPosition = Vector2.Zero;
    }

    private void Follow(Vector2 screenPoint)
    {
        var offset = Vector2.Transform(screenPoint, _screenToLocal) - _centre;
        var reach = MathF.Max(1e-3f, MathF.Min(_size.X, _size.Y) * 0.5f * MathF.Max(0.01f, Range));
        var length = offset.Length();
        if (length > reach)
        {
            offset *= reach / length;
            length = reach;
        }
        var deflection = length / reach;
        // Interface y grows downwards; pushing the stick up means forward.
        Value = deflection < DeadZone ? Vector2.Zero : new Vector2(offset.X, -offset.Y) / reach;
        if (Knob is { } knob)
            knob.AnchoredPosition = offset + (_centre - _size * 0.5f);
    }

    /// <summary>Builds a stick of the given diameter (reference units) under a canvas element, with its knob.</summary>
    public static JoystickStick Create(Transform parent, Vector2 anchor, Vector2 position, float diameter, string name = "MoveStick")
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(diameter, diameter), new Vector2(0.5f, 0.5f));
        o.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.18f), CornerRadius = diameter * 0.5f });
        var knob = new SceneObject(name + "Knob", o.Transform);
        var knobRect = knob.AddComponent<RectTransform>();
        knobRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.42f, diameter * 0.42f), new Vector2(0.5f, 0.5f));
        knob.AddComponent(new Image { Color = new Color(1f, 1f, 1f, 0.5f), CornerRadius = diameter * 0.21f, RaycastTarget = false });
        var stick = o.AddComponent<JoystickStick>();
        stick.Knob = knobRect;
        return stick;
    }
}

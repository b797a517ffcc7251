/*
 * Holds the tint, pointer flag and on/off switch shared by drawable elements, and marks the
 * interface layout stale when one is attached, detached or toggled.
 */
namespace Defuse.Engine.Interface;

/// <summary>A visible interface element: an image or a text label.</summary>
public abstract class Graphic : Component
{
    private bool _enabled = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the element catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            // The layout lists only enabled graphics, so a toggle must rebuild it.
            SceneObjectOrNull?.Runtime.Interface.Invalidate();
        }
    }

    /// <summary>
    /// Reading this adds a RectTransform if the object has none.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    internal override void Attached() => SceneObject.Runtime.Interface.Invalidate();

    internal override void Detached() => SceneObject.Runtime.Interface.Invalidate();
}

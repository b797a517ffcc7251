namespace Defuse.Engine.Interface;

/// <summary>The root of an interface tree. Canvases draw in <see cref="SortingOrder"/>, lowest first.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    private CanvasMode _mode = CanvasMode.ScreenSpace;
    private int _sortingOrder;
    private bool _enabled = true;

    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value)
                return;
            _mode = value;
            Changed();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value)
                return;
            _sortingOrder = value;
            Changed();
        }
    }

    public Camera? WorldCamera { get; set; }

    /// <summary>Size of a world-space canvas in its own units.</summary>
    public Vector2 WorldSize { get; set; } = new(100, 20);

    /// <summary>World metres per canvas unit, for world-space canvases.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Changed();
        }
    }

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Pixels per reference unit: the reference fits inside the screen.</summary>
    public static float ScaleFor(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y));

    /// <summary>The canvas's size in reference units: the whole screen, so edge anchors reach the screen's edges.</summary>
    public static Vector2 SizeFor(Vector2 screen) => screen / ScaleFor(screen);

    internal override void Attached()
    {
        SceneObject.Runtime.Set<Canvas>().Add(this);
        Changed();
    }

    internal override void Detached()
    {
        SceneObject.Runtime.Set<Canvas>().Remove(this);
        Changed();
    }

    private void Changed() => SceneObjectOrNull?.Runtime.Interface.Invalidate();
}

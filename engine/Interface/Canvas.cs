namespace Defuse.Engine.Interface;

/// <summary>The root of an interface tree. Canvases draw in <see cref="SortingOrder"/>, lowest first.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    public int SortingOrder { get; set; }

    public Camera? WorldCamera { get; set; }

    /// <summary>Size of a world-space canvas in its own units.</summary>
    public Vector2 WorldSize { get; set; } = new(100, 20);

    /// <summary>World metres per canvas unit, for world-space canvases.</summary>
    public float WorldScale { get; set; } = 0.01f;

    public bool Enabled { get; set; } = true;

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Pixels per reference unit: the reference fits inside the screen.</summary>
    public static float ScaleFor(Vector2 screen) => MathF.Max(0.01f, MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y));

    /// <summary>The canvas's size in reference units: the whole screen, so edge anchors reach the screen's edges.</summary>
    public static Vector2 SizeFor(Vector2 screen) => screen / ScaleFor(screen);

    internal override void Attached() => SceneObject.Runtime.Set<Canvas>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<Canvas>().Remove(this);
}

namespace Defuse.Game.Scene;

/// <summary>
/// Slides a panel in from a screen edge each time it is shown. Each frame closes a fixed share of the
/// remaining distance, so the slide's length depends on the frame rate; with <see cref="smooth"/> 0 it never moves.
/// </summary>
public sealed class UISlideIn : Behaviour
{
    public SlideType slideType = SlideType.FromBottom;

    /// <summary>Per-frame easing factor, used clamped to 0..1.</summary>
    public float smooth;

    private RectTransform? rectObject;
    private Vector2 anchoredPosition;
    private Vector2 startingPosition;

    public Vector2 RestingPosition => anchoredPosition;

    protected override void Wake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject is null)
        {
            Log.Warn($"{SceneObject.Name}: UISlideIn needs an interface rectangle");
            return;
        }
        anchoredPosition = rectObject.AnchoredPosition;
        startingPosition = anchoredPosition;
    }

    protected override void OnEnable() => OpenWindow();

    /// <summary>Puts the panel one screen away from its resting side; it then glides back.</summary>
    public void OpenWindow()
    {
        if (rectObject is null)
            return;
        // One screen in the interface's own units, which is what its anchored positions are in.
        var screen = Canvas.SizeFor(new Vector2(Screen.Width, Screen.Height));
        startingPosition = anchoredPosition;
        switch (slideType)
        {
            // Interface y grows downwards: the bottom edge lies at +y.
            case SlideType.FromBottom: startingPosition.Y += screen.Y; break;
            case SlideType.FromTop: startingPosition.Y -= screen.Y; break;
            case SlideType.FromLeft: startingPosition.X -= screen.X; break;
            case SlideType.FromRight: startingPosition.X += screen.X; break;
        }
        rectObject.AnchoredPosition = startingPosition;
    }

    protected override void Update()
    {
        if (rectObject is null)
            return;
        var t = MathUtil.Clamp01(smooth);
        if (slideType is SlideType.FromLeft or SlideType.FromRight)
            startingPosition.X = MathUtil.SmoothStep(startingPosition.X, anchoredPosition.X, t);
        else
            startingPosition.Y = MathUtil.SmoothStep(startingPosition.Y, anchoredPosition.Y, t);
        rectObject.AnchoredPosition = startingPosition;
    }
}

namespace Defuse.Engine.Interface;

/// <summary>
/// A coloured rectangle or sprite. A filled image shows only <see cref="FillAmount"/> of itself: from the left
/// (or the right with origin 1), from the bottom (or the top with origin 1), or a sector swept from the top.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageKind Kind { get; set; } = ImageKind.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = MathUtil.Clamp01(value);
    }

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// The backdrop of a popup, which catches every tap meant for what lies under it. It keeps the back key from
    /// that too: the key presses the popup's cancel button, or nothing when the popup has none.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Rounds the corners by this many reference units (our panels' look).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// A plain sprite with a clear middle (<see cref="Sprite.ClearCentre"/>) is painted as the strips round that
    /// middle only, which look the same and leave the middle unfilled.
    /// </summary>
    public bool PaintsEdgesOnly =>
        Kind == ImageKind.Simple && !PreserveAspect && Sprite is { } sprite && sprite.ClearCentre is { Width: > 0f, Height: > 0f };

    /// <summary>The part of the element's rectangle (0..1 on each axis, from the top left) a straight fill shows.</summary>
    public Rect FilledPart()
    {
        if (Kind != ImageKind.Filled)
            return new Rect(0, 0, 1, 1);
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 0 ? new Rect(0, 0, _fill, 1) : new Rect(1 - _fill, 0, _fill, 1),
            FillMethod.Vertical => FillOrigin == 0 ? new Rect(0, 1 - _fill, 1, _fill) : new Rect(0, 0, 1, _fill),
            _ => new Rect(0, 0, 1, 1),
        };
    }
}

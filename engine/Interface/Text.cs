namespace Defuse.Engine.Interface;

/// <summary>A text label; lines wrap at the element's width.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    /// <summary>Letter height in reference units.</summary>
    public float FontSize { get; set; } = 30f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>A darker copy drawn behind, for legibility over busy backgrounds.</summary>
    public bool Shadow { get; set; }
}

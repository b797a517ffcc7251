namespace Defuse.Game.Minigame;

/// <summary>The rubber band: a segment from the last point reached to the claw, drawn above the puzzle's sprites.</summary>
public sealed class Line : Behaviour
{
    public const int SortingOrder = 100;

    /// <summary>The last point reached.</summary>
    public Transform? startingPoint;

    /// <summary>The claw.</summary>
    public Transform? endingPointClaw;

    public LineRenderer? firstLineRenderer;

    protected override void Start()
    {
        if (firstLineRenderer is not null)
            firstLineRenderer.SortingOrder = SortingOrder;
    }

    protected override void Update()
    {
        if (firstLineRenderer is not { } line)
            return;
        // World positions: the point and the claw need not share a parent.
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        if (startingPoint is null || endingPointClaw is null)
        {
            // Nothing to join yet: the band has no length.
            var at = endingPointClaw?.Position ?? Transform.Position;
            line.SetPosition(0, at);
            line.SetPosition(1, at);
            return;
        }
        line.SetPosition(0, startingPoint.Position);
        line.SetPosition(1, endingPointClaw.Position);
    }
}

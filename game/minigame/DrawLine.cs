namespace Defuse.Game.Minigame;

/// <summary>
/// A variant of the claw's handling: pressing this object starts a segment from it to a separate claw, which
/// follows the pointer; a release hides the segment and sends the claw back.
/// </summary>
public sealed class DrawLine : Behaviour
{
    public const float SegmentWidth = 0.03f;

    /// <summary>Carries the <see cref="Line"/> and its line renderer.</summary>
    public SceneObject? lineRenderer;

    /// <summary>The claw that follows the pointer; has a box collider.</summary>
    public SceneObject? claw;

    // Never moved off the camera plane: the pointer is turned into a world point at depth 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;

    private event Action? ActionDownEvent;
    private event Action? ActionMoveEvent;
    private event Action? ActionUpEvent;

    private Vector2 startingPosition;

    protected override void OnPointerDown()
    {
        if (PointerWorld() is { } pointer)
            offset = Transform.Position - pointer;
        var here = claw?.Transform.Parent is { } parent ? parent.InverseTransformPoint(Transform.Position) : Transform.Position;
        startingPosition = new Vector2(here.X, here.Y);
        var line = lineRenderer?.GetComponent<Line>();
        if (line is not null)
            line.startingPoint = Transform;
        if (claw is not null)
        {
            LineRendererCollision.PlaceAt(claw.Transform, Transform.Position);
            if (line is not null)
                line.endingPointClaw = claw.Transform;
            SetClawCollider(true);
        }
        SetWidth(SegmentWidth);
        ActionDownEvent?.Invoke();
    }

    protected override void OnPointerDrag()
    {
        if (claw is null || PointerWorld() is not { } pointer)
            return;
        LineRendererCollision.PlaceAt(claw.Transform, pointer + offset);
        claw.Transform.LocalPosition = claw.Transform.LocalPosition with { Z = 0f };
        ActionMoveEvent?.Invoke();
    }

    protected override void OnPointerUp()
    {
        Input.CursorVisible = true;
        SetClawCollider(false);
        if (claw is not null)
            claw.Transform.LocalPosition = new Vector3(startingPosition.X, startingPosition.Y, 0f);
        SetWidth(0f);
        ActionUpEvent?.Invoke();
    }

    private void SetClawCollider(bool on)
    {
        if (claw?.GetComponent<BoxCollider>() is { } box)
            box.Enabled = on;
    }

    private void SetWidth(float w)
    {
        if (lineRenderer?.GetComponent<LineRenderer>() is { } line)
        {
            line.StartWidth = w;
            line.EndWidth = w;
        }
    }

    private Vector3? PointerWorld()
    {
        if (Camera.Main is not { } camera)
            return null;
        var p = Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, screenPoint.Z));
    }
}

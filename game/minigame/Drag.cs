namespace Defuse.Game.Minigame;

/// <summary>
/// The claw, a scene object named "LineRenderer": follows the pointer while held and goes back to the last
/// point reached (or its own start) on release. Every move is swept for the points it passes.
/// </summary>
public sealed class Drag : Behaviour
{
    // Never moved off the camera plane: the pointer is turned into a world point at depth 0.
    private readonly Vector3 screenPoint = Vector3.Zero;
    private Vector3 offset;

    private event Action? ActionDownEvent;
    private event Action? ActionMoveEvent;
    private event Action? ActionUpEvent;

    /// <summary>Where a release puts the claw, in its parent's space.</summary>
    public Vector2 startingPosition;

    /// <summary>The lock whose points the claw's moves sweep.</summary>
    public NewLinePath? path;

    protected override void Start()
    {
        var p = Transform.LocalPosition;
        startingPosition = new Vector2(p.X, p.Y);
    }

    protected override void OnPointerDown() => Grab();

    protected override void OnPointerDrag() => Follow();

    protected override void OnPointerUp() => Release();

    /// <summary>Takes hold where the pointer is, keeping the claw's distance from it.</summary>
    public void Grab()
    {
        if (PointerWorld() is { } pointer)
            offset = Transform.Position - pointer;
        ActionDownEvent?.Invoke();
    }

    /// <summary>Moves the claw under the pointer, on the puzzle's plane, recording the points on the way.</summary>
    public void Follow()
    {
        if (PointerWorld() is not { } pointer)
            return;
        MoveTo(pointer + offset);
        ActionMoveEvent?.Invoke();
    }

    /// <summary>Lets go: the claw returns to <see cref="startingPosition"/>.</summary>
    public void Release()
    {
        Input.CursorVisible = true;
        Transform.LocalPosition = new Vector3(startingPosition.X, startingPosition.Y, 0f);
        ActionUpEvent?.Invoke();
    }

    /// <summary>Moves the claw to a world position on the puzzle's plane, sweeping the way there.</summary>
    public void MoveTo(Vector3 world)
    {
        var from = Transform.Position;
        LineRendererCollision.PlaceAt(Transform, world);
        Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        path?.Sweep(SceneObject, from, Transform.Position, Reach());
    }

    /// <summary>Half the claw's smaller side in the puzzle's plane: how near it comes to a point's edge.</summary>
    private float Reach()
    {
        if (GetComponent<BoxCollider>() is not { } box)
            return 0f;
        var scale = Transform.LossyScale;
        return 0.5f * MathF.Min(box.Size.X * scale.X, box.Size.Y * scale.Y);
    }

    private Vector3? PointerWorld()
    {
        if (Camera.Main is not { } camera)
            return null;
        var p = Input.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, screenPoint.Z));
    }
}

namespace Defuse.Game.Player;

/// <summary>
/// Lets the player turn a showcase model by dragging it, with inertia after the release, and hands the model
/// back to its <see cref="GunRotation"/> 10 seconds after the last release.
/// </summary>
public sealed class TouchControl : Behaviour
{
    public const float ReturnSeconds = 10f;

    public float rotationSpeed = 1f;
    public float lerpSpeed = 1f;
    public Vector3 theSpeed;
    public Vector3 avgSpeed;
    public bool isDragging;

    protected override void OnPointerDown()
    {
        if (GetComponent<GunRotation>() is { } spin)
            spin.Enabled = false;
        Tween.Pause(SceneObject);
        CancelInvoke();
    }

    protected override void OnPointerDrag() => isDragging = true;

    protected override void OnPointerUp() => Invoke(EnableScript, ReturnSeconds);

    public void EnableScript()
    {
        if (GetComponent<GunRotation>() is { } spin)
            spin.Enabled = true;
        Tween.Resume(SceneObject);
    }

    protected override void Update()
    {
        var held = Input.GetPointer(PointerButton.Left);
        if (held && isDragging)
        {
            theSpeed = new Vector3(-PointerAxes.X, PointerAxes.Y, 0f);
            avgSpeed = Vector3.Lerp(avgSpeed, theSpeed, MathUtil.Clamp01(Time.DeltaTime * 5f));
        }
        else
        {
            if (!held && isDragging)
            {
                theSpeed = avgSpeed;
                isDragging = false;
            }
            theSpeed = Vector3.Lerp(theSpeed, Vector3.Zero, MathUtil.Clamp01(Time.DeltaTime * lerpSpeed));
        }
        var up = Camera.Main?.Transform.Up ?? MathUtil.WorldUp;
        Transform.Rotate(up * theSpeed.X * rotationSpeed, inWorldSpace: true);
    }

    /// <summary>The pointer's motion this frame as the smoothed axes "Mouse X" and "Mouse Y" give it.</summary>
    private static Vector2 PointerAxes => new(Input.GetAxisRaw("Mouse X") * PointerAxisScale, Input.GetAxisRaw("Mouse Y") * PointerAxisScale);

    /// <summary>Pointer pixels to axis units, so a drag across a 1280-pixel screen is about 64 units.</summary>
    private const float PointerAxisScale = 0.05f;
}

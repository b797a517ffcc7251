using Defuse.Game.State;

namespace Defuse.Game.Minigame;

/// <summary>
/// One of the lock's nine points. Pressing it starts the line (only the first press of a level does) and hands
/// the press on to the claw, so one press-and-drag draws; the claw touching it records it once.
/// </summary>
public sealed class LineRendererCollision : Behaviour
{
    /// <summary>Only a collider on an object of this name records a point.</summary>
    public const string ClawName = "LineRenderer";

    public static readonly Color StartedTint = new(1f, 1f, 1f, 0.5f);

    /// <summary>The point's number in the pattern lists.</summary>
    public int index;

    /// <summary>The claw: carries the click, the <see cref="Line"/> and the <see cref="Drag"/>.</summary>
    public SceneObject? lineRenderer;

    /// <summary>Carries the <see cref="NewLinePath"/>.</summary>
    public SceneObject? Path;

    private Color _tint = Color.White;
    private bool _grabbed;

    /// <summary>Not yet recorded: the point's collider is still on.</summary>
    public bool IsOpen => GetComponent<CapsuleCollider>() is not { Enabled: false };

    /// <summary>How far from its centre the claw counts as touching it (world units).</summary>
    public float Radius => GetComponent<CapsuleCollider>() is { } c ? c.Radius * MathF.Max(Transform.LossyScale.X, Transform.LossyScale.Y) : 0.3f;

    private NewLinePath? Lock => Path?.GetComponent<NewLinePath>();

    protected override void Wake()
    {
        Lock?.Register(this);
        if (GetComponent<SpriteRenderer>() is { } sprite)
            _tint = sprite.Color;
    }

    protected override void OnPointerDown()
    {
        _grabbed = StartLine();
        if (_grabbed)
            Claw()?.Grab();
    }

    protected override void OnPointerDrag()
    {
        if (_grabbed)
            Claw()?.Follow();
    }

    protected override void OnPointerUp()
    {
        if (!_grabbed)
            return;
        _grabbed = false;
        Claw()?.Release();
    }

    /// <summary>
    /// Starts the line here: the claw jumps onto this point and the point dims. Only the first start of a try counts;
    /// true when this call started it.
    /// </summary>
    public bool StartLine()
    {
        var gm = GameManager.Instance;
        if (gm.isLineStart || Lock is { Accepting: false })
            return false;
        gm.isLineStart = true;
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = StartedTint;
        if (lineRenderer is not null)
        {
            PlaceAt(lineRenderer.Transform, Transform.Position);
            // Recorded now rather than at the next physics step: a press released at once sends the claw home
            // before any step could see it here, and the started line would have no first point.
            Reach(lineRenderer);
        }
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == ClawName)
            Reach(other.SceneObject);
    }

    /// <summary>The claw touches this point: once per try, and only after the line has started, it is recorded.</summary>
    public bool Reach(SceneObject claw)
    {
        if (!GameManager.Instance.isLineStart || !IsOpen || Lock is { Accepting: false })
            return false;
        lineRenderer?.GetComponent<AudioSource>()?.Play();
        GameManager.Instance.lineCounter++;
        if (GetComponent<CapsuleCollider>() is { } capsule)
            capsule.Enabled = false;
        if (lineRenderer?.GetComponent<Line>() is { } line)
            line.startingPoint = Transform;
        if (claw.GetComponent<Drag>() is { } drag)
        {
            // Kept in the claw's own parent space, where the release applies it.
            var home = claw.Transform.Parent is { } parent ? parent.InverseTransformPoint(Transform.Position) : Transform.Position;
            drag.startingPosition = new Vector2(home.X, home.Y);
        }
        Lock?.AddNewPoint(Transform);
        Lock?.AddNewIndex(index);
        return true;
    }

    /// <summary>Open again for a new try: collider on, tint back.</summary>
    internal void Reopen()
    {
        if (GetComponent<CapsuleCollider>() is { } capsule)
            capsule.Enabled = true;
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = _tint;
        _grabbed = false;
    }

    /// <summary>Puts <paramref name="t"/> at a world position, keeping its local z (the puzzle's plane).</summary>
    internal static void PlaceAt(Transform t, Vector3 world)
    {
        var local = t.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        t.LocalPosition = new Vector3(local.X, local.Y, t.LocalPosition.Z);
    }

    private Drag? Claw() => lineRenderer?.GetComponent<Drag>();
}

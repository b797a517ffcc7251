using System.Globalization;
using Defuse.Game.Scene;

namespace Defuse.Game.Level;

/// <summary>
/// Points the way to the armed briefcase: an icon over the case while it is in front of the view, held inside the
/// screen's edge with an arrow turned towards it while it is off screen or behind (behind, it sits on the left or
/// right edge, the side the case lies on), and the distance in whole metres under it. It shows only while a bomb is
/// armed and the level is being played: not during the pattern lock, the pause menu or after the level's outcome.
/// The icon's anchored position is measured in interface units from the top left of this element, which fills the
/// screen.
/// </summary>
public sealed class BriefcaseMarker : Behaviour
{
    /// <summary>Interface units between the screen's edge and the icon's centre when it is held at the edge.</summary>
    public const float EdgeMargin = 44f;

    /// <summary>The icon is placed this far above the case's base, at the height of its lid.</summary>
    public const float AimHeight = 0.3f;

    /// <summary>
    /// The share of a turn the arrow's slice sweeps clockwise from its element's top; its point is the element's
    /// centre, which the marker puts outside the icon with the slice's middle turned back towards the icon.
    /// </summary>
    public const float ArrowSweep = 0.16f;

    /// <summary>The icon, with the arrow and the distance as its children; shown only while the marker points.</summary>
    public RectTransform? icon;

    /// <summary>The arrow beside the icon, shown only at the edge.</summary>
    public RectTransform? arrow;

    public Text? distance;

    /// <summary>The gameplay screen: its pause menu and its setup's camera and lock.</summary>
    public GamePlayScript? screen;

    /// <summary>The bombs of the levels; the scene's completion rule's when left empty.</summary>
    public SceneObject?[] bombs = [];

    /// <summary>Distance from the icon's centre to the arrow's point.</summary>
    public float arrowOffset = 36f;

    private Camera? _camera;
    private int _metres = -1;

    /// <summary>The marker is on screen this frame.</summary>
    public bool Shown { get; private set; }

    /// <summary>The case is off screen or behind, and the icon is held at the edge.</summary>
    public bool AtEdge { get; private set; }

    protected override void Start()
    {
        if (bombs.Length == 0 && SceneObject.FindComponent<CheckLevelCompletion>() is { } completion)
            bombs = completion.bomb;
        if (icon is null)
            Log.Warn($"{SceneObject.Name}: the briefcase marker has no icon; it stays hidden");
        Show(false);
    }

    protected override void LateUpdate()
    {
        var target = ArmedCase();
        var view = target is null ? null : View();
        if (target is null || view is null || icon is null || !Playing())
        {
            Show(false);
            return;
        }
        var aim = target.Transform.Position + MathUtil.WorldUp * AimHeight;
        var screenSize = new Vector2(Screen.Width, Screen.Height);
        var size = Canvas.SizeFor(screenSize);
        var (at, edge) = Place(view, aim, size, Canvas.ScaleFor(screenSize));
        icon.AnchoredPosition = at;
        AtEdge = edge;
        if (arrow is not null)
        {
            arrow.SceneObject.SetActive(edge);
            if (edge)
            {
                var way = Vector2.Normalize(at - size * 0.5f);
                arrow.AnchoredPosition = way * arrowOffset;
                arrow.Transform.LocalRotation = MathUtil.FromEuler(0f, 0f, ArrowTurn(way));
            }
        }
        var metres = (int)MathF.Round(Vector3.Distance(view.Transform.Position, target.Transform.Position));
        if (metres != _metres && distance is not null)
            distance.Value = metres.ToString(CultureInfo.InvariantCulture) + " m";
        _metres = metres;
        Show(true);
    }

    /// <summary>
    /// Where the icon goes, in interface units from the top left of a screen <paramref name="size"/> units wide and
    /// high (<paramref name="pixelsPerUnit"/> pixels to the unit), and whether it is held at the edge.
    /// </summary>
    public static (Vector2 At, bool Edge) Place(Camera view, Vector3 world, Vector2 size, float pixelsPerUnit)
    {
        var p = view.WorldToScreenPoint(world);
        var at = new Vector2(p.X, p.Y) / pixelsPerUnit;
        var min = new Vector2(EdgeMargin);
        var max = Vector2.Max(size - min, min);
        var centre = size * 0.5f;
        var half = (max - min) * 0.5f;
        if (p.Z > view.ClipPlanes.Near)
        {
            if (at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y)
                return (at, false);
            // Off to a side in front: along the line from the centre to where the case would show, up to the edge.
            var d = at - centre;
            var t = MathF.Min(MathF.Abs(d.X) > 1e-4f ? half.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-4f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
            return (centre + d * t, true);
        }
        // Behind, the projection is mirrored: the side comes from the camera's own right and up. Straight behind counts as right.
        var to = world - view.Transform.Position;
        var right = Vector3.Dot(to, view.Transform.Right);
        var up = Vector3.Dot(to, view.Transform.Up);
        var length = MathF.Max(to.Length(), 1e-4f);
        var x = right < 0f ? min.X : max.X;
        var y = Math.Clamp(centre.Y - up / length * half.Y, min.Y, max.Y);
        return (new Vector2(x, y), true);
    }

    /// <summary>
    /// The arrow element's turn in degrees (clockwise on screen) that points it along <paramref name="way"/>: the slice's
    /// middle, at half the sweep clockwise from the top (-90 degrees from +x), goes to the opposite way.
    /// </summary>
    public static float ArrowTurn(Vector2 way) =>
        MathUtil.Repeat(MathF.Atan2(way.Y, way.X) * MathUtil.Rad2Deg + 180f - (-90f + ArrowSweep * 180f), 360f);

    /// <summary>The case of the armed bomb, or null before any is armed.</summary>
    private SceneObject? ArmedCase()
    {
        foreach (var b in bombs)
            if (b is { ActiveInHierarchy: true })
                return b.GetComponent<BombPositioning>()?.bomb ?? b;
        return null;
    }

    private Camera? View()
    {
        if (_camera is { IsActiveAndEnabled: true })
            return _camera;
        _camera = screen?.setup?.mainCamera?.GetComponent<Camera>() ?? Camera.Main;
        return _camera is { IsActiveAndEnabled: true } ? _camera : null;
    }

    /// <summary>The level is being played in the player's own view: no lock, no pause menu, no outcome.</summary>
    private bool Playing() =>
        !LevelOutcome.Current.IsDecided
        && screen is not { IsPauseMenuOpen: true }
        && screen?.setup?.MiniGame is not { ActiveInHierarchy: true }
        && screen?.player is not { ActiveInHierarchy: false };

    private void Show(bool shown)
    {
        Shown = shown;
        if (!shown)
            AtEdge = false;
        if (icon is not null && icon.SceneObject.ActiveSelf != shown)
            icon.SceneObject.SetActive(shown);
    }
}

using Defuse.Fps.Core;
using Defuse.Fps.Damage;

namespace Defuse.Fps.View;

/// <summary>
/// Red arcs round the screen centre, each pointing towards where a recent hit on the player came from and fading
/// over <see cref="FadeSeconds"/>. An arc follows its shooter while it fades, and turns as the player turns; hits from
/// the same shooter renew one arc. Hits that name neither a source nor a direction show nothing. Drawn in the
/// immediate-mode pass under the interface; the player's damage handler calls <see cref="Show"/>.
/// </summary>
public sealed class DamageDirectionMark : FpsComponent
{
    /// <summary>How many shooters can be shown at once; a hit from another one takes the faintest arc.</summary>
    public const int MaxMarks = 4;

    // Dots along one arc: enough that they read as a stroke at any window size.
    private const int Dots = 13;

    // When only the blow's direction is known, the mark points at a spot this far back along it.
    private const float AssumedRange = 10f;

    private static Texture? _dot;

    private readonly Mark[] _marks = new Mark[MaxMarks];
    private FpsCamera? _camera;

    // The arcs mark the scene round the player: a popup or a menu opened over the level covers them.
    public DamageDirectionMark() => GuiLayer = GuiLayer.UnderInterface;

    public Color Tint { get; set; } = new(0.95f, 0.08f, 0.05f);

    /// <summary>The opacity of a fresh arc.</summary>
    public float MaxAlpha { get; set; } = 0.85f;

    /// <summary>Seconds an arc takes to fade out.</summary>
    public float FadeSeconds { get; set; } = 1f;

    /// <summary>How wide an arc is, in degrees round the centre.</summary>
    public float ArcDegrees { get; set; } = 44f;

    /// <summary>The arcs' distance from the screen centre, as a share of the screen's height.</summary>
    public float Radius { get; set; } = 0.17f;

    /// <summary>How many arcs show now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var m in _marks)
                if (m.Alpha > 0f)
                    n++;
            return n;
        }
    }

    /// <summary>
    /// The strongest arc's direction in degrees round the screen centre (0 ahead, drawn at the top; 90 to the right;
    /// -90 to the left; 180 behind) and its opacity from 0 to 1; false when none shows.
    /// </summary>
    public bool TryGetStrongest(out float angleDegrees, out float alpha)
    {
        var best = -1;
        for (var i = 0; i < _marks.Length; i++)
            if (_marks[i].Alpha > 0f && (best < 0 || _marks[i].Alpha > _marks[best].Alpha))
                best = i;
        angleDegrees = best < 0 ? 0f : AngleTo(_marks[best].From);
        alpha = best < 0 ? 0f : _marks[best].Alpha;
        return best >= 0;
    }

    /// <summary>Points an arc towards where <paramref name="damage"/> came from.</summary>
    public void Show(DamageInfo damage)
    {
        if (!IsActiveAndEnabled)
            return;
        var source = damage.Source is { SceneObject.IsDestroyed: false } s ? s : null;
        Vector3 from;
        if (source is not null)
            from = source.Position;
        else if (damage.Direction is { } d && d.LengthSquared() > 1e-8f)
            from = (damage.Point ?? View.Position) - Vector3.Normalize(d) * AssumedRange;
        else
            return;

        var slot = 0;
        for (var i = 0; i < _marks.Length; i++)
        {
            if (source is not null && _marks[i].Alpha > 0f && _marks[i].Source == source)
            {
                slot = i;
                break;
            }
            if (_marks[i].Alpha < _marks[slot].Alpha)
                slot = i;
        }
        _marks[slot] = new Mark(source, from, 1f);
    }

    protected override void Update()
    {
        var fade = FadeSeconds > 0f ? Time.DeltaTime / FadeSeconds : 1f;
        for (var i = 0; i < _marks.Length; i++)
        {
            ref var m = ref _marks[i];
            if (m.Alpha <= 0f)
                continue;
            m.Alpha = MathF.Max(0f, m.Alpha - fade);
            if (m.Source is { } source && !source.SceneObject.IsDestroyed)
                m.From = source.Position;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Array.Clear(_marks);
    }

    protected override void OnGui()
    {
        if (Player is { Dead.Active: true })
            return;
        var before = Gui.Color;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var radius = Radius * Screen.Height;
        var dotSize = 0.024f * Screen.Height;
        var dot = Dot;
        foreach (var m in _marks)
        {
            if (m.Alpha <= 0f)
                continue;
            var middle = AngleTo(m.From) * MathUtil.Deg2Rad;
            var half = ArcDegrees * 0.5f * MathUtil.Deg2Rad;
            for (var i = 0; i < Dots; i++)
            {
                // -1 at one end of the arc, 1 at the other: the stroke is widest and strongest in the middle.
                var t = i / (Dots - 1f) * 2f - 1f;
                var a = middle + t * half;
                var size = dotSize * (1f - 0.55f * MathF.Abs(t));
                var p = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
                Gui.Color = Tint.WithAlpha(m.Alpha * MaxAlpha * (1f - 0.4f * MathF.Abs(t)));
                Gui.DrawTexture(new Rect(p.X - size * 0.5f, p.Y - size * 0.5f, size, size), dot);
            }
        }
        Gui.Color = before;
    }

    private Transform View => (_camera is { IsDestroyed: false } ? _camera : _camera = GetComponentInChildren<FpsCamera>())?.Transform ?? Transform;

    /// <summary>The direction of a point round the screen centre, in degrees: 0 ahead, positive to the right.</summary>
    private float AngleTo(Vector3 point)
    {
        var view = View;
        var to = point - view.Position;
        // The view's right stays level while it pitches, so ahead is taken from it rather than from its forward.
        var right = view.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-8f)
            return 0f;
        right = Vector3.Normalize(right);
        var ahead = Vector3.Cross(MathUtil.WorldUp, right);
        return MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, ahead)) * MathUtil.Rad2Deg;
    }

    /// <summary>A soft white disc that the arcs are drawn with.</summary>
    private static Texture Dot => _dot ??= MakeDot();

    private static Texture MakeDot()
    {
        const int size = 16;
        var texture = new Texture(size, size, null, "damage-direction-dot");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f)) / (size * 0.5f);
                var alpha = MathUtil.Clamp01((1f - d) * 2.5f);
                if (alpha > 0f)
                    texture.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        }
        return texture;
    }

    private record struct Mark(Transform? Source, Vector3 From, float Alpha);
}

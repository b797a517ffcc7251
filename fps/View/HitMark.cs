using Defuse.Fps.Core;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.View;

/// <summary>
/// A short cross at the crosshair for <see cref="ShowSeconds"/> whenever a bullet of this player's takes health off
/// something, red when the hit killed. It listens to <see cref="Bullet.DamageDealt"/> while enabled, counts a bullet
/// as the player's when the bullet names the player's object (the hub's, else its own) as its source, and draws in the
/// immediate-mode pass under the interface, also while zoomed.
/// </summary>
public sealed class HitMark : FpsComponent
{
    private static Texture? _defaultImage;

    private readonly Action<Bullet, DamageHandler> _onDamageDealt;

    public HitMark()
    {
        _onDamageDealt = OnDamageDealt;
        // A mark on the view, like the damage arcs: the pause popup opened right after a hit covers it.
        GuiLayer = GuiLayer.UnderInterface;
    }

    public Texture Image { get; set; } = DefaultImage;

    public Color Tint { get; set; } = Color.White;

    public Color KillTint { get; set; } = new(1f, 0.15f, 0.1f);

    /// <summary>Seconds the cross takes to fade after a hit.</summary>
    public float ShowSeconds { get; set; } = 0.3f;

    /// <summary>The cross's opacity now; 1 right after a hit.</summary>
    public float Alpha { get; private set; }

    /// <summary>Whether the last hit shown killed what it hit.</summary>
    public bool LastWasKill { get; private set; }

    /// <summary>How many hits this mark has shown.</summary>
    public int Hits { get; private set; }

    /// <summary>The 32-pixel cross drawn when nothing else is set: four short white diagonal strokes round a gap, outlined in black.</summary>
    public static Texture DefaultImage => _defaultImage ??= MakeDefaultImage();

    protected override void OnEnable()
    {
        base.OnEnable();
        Bullet.DamageDealt.Add(this, _onDamageDealt);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        FrameworkHooks.Running?.DamageDealt.Remove(_onDamageDealt);
        Alpha = 0f;
    }

    protected override void Update()
    {
        if (Alpha > 0f)
            Alpha = ShowSeconds > 0f ? MathF.Max(0f, Alpha - Time.DeltaTime / ShowSeconds) : 0f;
    }

    protected override void OnGui()
    {
        if (Alpha <= 0f)
            return;
        var before = Gui.Color;
        Gui.Color = (LastWasKill ? KillTint : Tint).WithAlpha(Alpha);
        var w = Image.Width;
        var h = Image.Height;
        Gui.DrawTexture(new Rect((Screen.Width - w) * 0.5f, (Screen.Height - h) * 0.5f, w, h), Image);
        Gui.Color = before;
    }

    private void OnDamageDealt(Bullet bullet, DamageHandler target)
    {
        var shooter = Player?.SceneObject ?? SceneObject;
        if (bullet.Source != shooter)
            return;
        Alpha = 1f;
        LastWasKill = target.IsDead;
        Hits++;
    }

    private static Texture MakeDefaultImage()
    {
        const int size = 32;
        var fill = new bool[size, size];
        const float c = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c;
                var dy = y + 0.5f - c;
                // Along a diagonal (|dx| close to |dy|), from 5 to 11 pixels out along it.
                var along = (MathF.Abs(dx) + MathF.Abs(dy)) / MathF.Sqrt(2f);
                var across = MathF.Abs(MathF.Abs(dx) - MathF.Abs(dy)) / MathF.Sqrt(2f);
                fill[x, y] = across <= 1.1f && along is >= 5f and <= 11f;
            }
        }
        return MaskTexture.Outlined(fill, new Color(0f, 0f, 0f, 0.6f), "hit-mark");
    }
}

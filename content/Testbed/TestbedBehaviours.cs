using Defuse.Game.Player;

namespace Defuse.Content.Testbed;

/// <summary>Plays a particle system again every few seconds, so a one-shot effect can be watched.</summary>
internal sealed class Replay : Behaviour
{
    private float _next;

    public ParticleSystem? System { get; set; }

    public float Interval { get; set; } = 2f;

    public float FirstDelay { get; set; }

    protected override void Start() => _next = Time.GameTime + FirstDelay;

    protected override void Update()
    {
        if (System is null || Time.GameTime < _next)
            return;
        _next += Interval;
        System.Stop();
        System.Play();
    }
}

/// <summary>Slides a material's texture every frame, as a scrolling backdrop does.</summary>
internal sealed class ScrollTexture : Behaviour
{
    public Material? Material { get; set; }

    public Vector2 Speed { get; set; } = new(0.1f, 0f);

    protected override void Update()
    {
        if (Material is { } m)
            m.TextureOffset = new Vector2(MathUtil.Repeat(m.TextureOffset.X + Speed.X * Time.DeltaTime, 1f), MathUtil.Repeat(m.TextureOffset.Y + Speed.Y * Time.DeltaTime, 1f));
    }
}

/// <summary>Turns the object to the main camera's rotation after everything has moved: a health bar that always reads.</summary>
internal sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
            Transform.Rotation = camera.Transform.Rotation;
    }
}

/// <summary>Moves a filled image's amount back and forth.</summary>
internal sealed class PulseFill : Behaviour
{
    public Image? Image { get; set; }

    public float Period { get; set; } = 4f;

    public float Phase { get; set; }

    protected override void Update()
    {
        if (Image is { } image)
            image.FillAmount = 0.15f + 0.85f * MathUtil.PingPong(Time.GameTime / Period + Phase, 1f);
    }
}

/// <summary>
/// Draws a small frame on the screen where the camera projects a point of the target: it should sit on the
/// target as drawn, showing that projection and drawing agree.
/// </summary>
internal sealed class ProjectedMarker : Behaviour
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; }

    protected override void OnGui()
    {
        if (Target is null || Camera.Main is not { } camera)
            return;
        var p = camera.WorldToScreenPoint(Target.Position + Offset);
        if (p.Z <= 0f)
            return;
        var edge = new Color(0.1f, 1f, 0.3f, 0.9f);
        Gui.Box(new Rect(p.X - 9f, p.Y - 9f, 18f, 2f), edge);
        Gui.Box(new Rect(p.X - 9f, p.Y + 7f, 18f, 2f), edge);
        Gui.Box(new Rect(p.X - 9f, p.Y - 9f, 2f, 18f), edge);
        Gui.Box(new Rect(p.X + 7f, p.Y - 9f, 2f, 18f), edge);
    }
}

/// <summary>Keeps a desktop input's first cursor zone on an on-screen control, wherever the window's size puts it.</summary>
internal sealed class CursorZoneOnControl : Behaviour
{
    public vp_FPInput? Input { get; set; }

    public Graphic? Control { get; set; }

    protected override void Update()
    {
        if (Input is not { MouseCursorZones.Length: > 0 } input || Control is null || Runtime.Current is not { } runtime)
            return;
        foreach (var e in runtime.Interface.Layout())
            if (e.Graphic == Control)
                input.MouseCursorZones[0] = e.ScreenRect;
    }
}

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

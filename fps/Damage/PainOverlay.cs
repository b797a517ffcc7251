namespace Defuse.Fps.Damage;

/// <summary>
/// The red flash over the whole screen when the player is hurt, drawn in the immediate-mode pass and fading over
/// <see cref="FadeSeconds"/>. Disabling the component hides it.
/// </summary>
public sealed class PainOverlay : Behaviour
{
    public Color Tint { get; set; } = new(0.8f, 0f, 0f);

    /// <summary>The opacity of the strongest flash.</summary>
    public float MaxAlpha { get; set; } = 0.6f;

    /// <summary>The opacity of the weakest flash, so that small hits still show.</summary>
    public float MinAlpha { get; set; } = 0.2f;

    /// <summary>Seconds a flash at <see cref="MaxAlpha"/> takes to fade out.</summary>
    public float FadeSeconds { get; set; } = 0.6f;

    /// <summary>The opacity drawn now.</summary>
    public float Alpha { get; private set; }

    /// <summary>Shows a flash; <paramref name="strength"/> from 0 (a scratch) to 1 (the whole health at once).</summary>
    public void Flash(float strength)
    {
        if (!Enabled || !float.IsFinite(strength))
            return;
        var alpha = MathUtil.Lerp(MinAlpha, MaxAlpha, strength);
        Alpha = MathF.Max(Alpha, alpha);
    }

    protected override void Update()
    {
        if (Alpha <= 0f)
            return;
        var rate = FadeSeconds > 0f ? MaxAlpha / FadeSeconds : float.PositiveInfinity;
        Alpha = MathF.Max(0f, Alpha - rate * Time.DeltaTime);
    }

    protected override void OnDisable() => Alpha = 0f;

    protected override void OnGui()
    {
        if (Alpha <= 0f)
            return;
        Gui.Box(new Rect(0f, 0f, Screen.Width, Screen.Height), Tint.WithAlpha(Alpha));
    }
}

namespace Defuse.Content.Sounds;

/// <summary>
/// How one gun sounds: a bright crack, a body of mid noise, a low thump swept down in pitch, a darker tail for the
/// room, an optional slap-back echo and, for machines, an electric zap. Times are decay constants in seconds.
/// </summary>
internal sealed record GunshotRecipe(
    string Name,
    uint Seed,
    float Length,
    float CrackLevel, float CrackDecay, float CrackCutoff,
    float BodyLevel, float BodyDecay, float BodyCutoff,
    float ThumpLevel, float ThumpFrom, float ThumpTo, float ThumpDecay,
    float TailLevel, float TailDecay, float TailCutoff,
    float EchoDelay = 0f, float EchoLevel = 0f,
    float ZapLevel = 0f, float ZapFrom = 0f, float ZapTo = 0f, float ZapDecay = 0f,
    float Drive = 1.6f)
{
    public static readonly GunshotRecipe Pistol = new("PistolShot", 11, 0.45f,
        0.8f, 0.012f, 6000f, 1.0f, 0.045f, 2500f, 0.9f, 180f, 70f, 0.05f, 0.35f, 0.14f, 1200f);

    public static readonly GunshotRecipe Rifle = new("RifleShot", 12, 0.75f,
        1.0f, 0.008f, 9000f, 0.9f, 0.06f, 3500f, 0.8f, 140f, 55f, 0.07f, 0.45f, 0.25f, 1500f,
        EchoDelay: 0.09f, EchoLevel: 0.25f);

    public static readonly GunshotRecipe Shotgun = new("ShotgunShot", 13, 1.0f,
        0.7f, 0.02f, 4500f, 1.2f, 0.11f, 1800f, 1.2f, 110f, 40f, 0.11f, 0.6f, 0.35f, 900f,
        EchoDelay: 0.11f, EchoLevel: 0.3f, Drive: 2.2f);

    public static readonly GunshotRecipe Smg = new("SmgShot", 14, 0.28f,
        0.9f, 0.006f, 8000f, 0.7f, 0.025f, 3000f, 0.5f, 220f, 100f, 0.03f, 0.25f, 0.07f, 1800f);

    public static readonly GunshotRecipe Sniper = new("SniperShot", 15, 1.6f,
        1.2f, 0.005f, 11000f, 0.8f, 0.07f, 3000f, 1.1f, 90f, 32f, 0.14f, 0.6f, 0.55f, 800f,
        EchoDelay: 0.22f, EchoLevel: 0.35f, Drive: 2f);

    /// <summary>Heard from the other end of a room: duller and with more tail than crack.</summary>
    public static readonly GunshotRecipe Enemy = new("EnemyShot", 16, 0.6f,
        0.4f, 0.01f, 3000f, 0.9f, 0.05f, 1600f, 0.6f, 150f, 60f, 0.06f, 0.5f, 0.22f, 900f);

    public static readonly GunshotRecipe Turret = new("TurretShot", 17, 0.4f,
        0.6f, 0.006f, 7000f, 0.6f, 0.03f, 2800f, 0.7f, 260f, 120f, 0.04f, 0.3f, 0.1f, 1500f,
        ZapLevel: 0.35f, ZapFrom: 1400f, ZapTo: 300f, ZapDecay: 0.05f);

    public float[] Render()
    {
        var buffer = Synth.Buffer(Length);
        var noise = new Noise(Seed);
        Synth.AddNoiseBurst(buffer, ref noise, 0, CrackLevel, 1200f, CrackCutoff, CrackDecay, attack: 0.0003f);
        Synth.AddNoiseBurst(buffer, ref noise, 0, BodyLevel, 120f, BodyCutoff, BodyDecay, attack: 0.001f);
        // The thump is felt more than heard; kept under the noise so the shot cracks rather than booms.
        Synth.AddSweep(buffer, 0, 0.6f * ThumpLevel, ThumpFrom, ThumpTo, ThumpDecay * 0.5f, ThumpDecay, attack: 0.001f);
        AddTail(buffer, ref noise);
        if (ZapLevel > 0f)
            AddZap(buffer);
        if (EchoLevel > 0f)
            AddEcho(buffer);
        Synth.Saturate(buffer, Drive);
        return Synth.Finish(buffer, 0.95f, fadeIn: 0.0005f, fadeOut: MathF.Min(0.05f, Length * 0.2f));
    }

    /// <summary>The room: noise whose brightness falls as it dies away, rising a little after the shot.</summary>
    private void AddTail(Span<float> buffer, ref Noise noise)
    {
        float y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Synth.T(i);
            var cutoff = TailCutoff * (0.35f + 0.65f * Synth.Decay(t, TailDecay));
            y += Synth.LowpassCoefficient(cutoff) * (noise.Next() - y);
            buffer[i] += TailLevel * y * Synth.Decay(t, TailDecay) * (1f - Synth.Decay(t, 0.012f));
        }
    }

    private void AddZap(Span<float> buffer)
    {
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = Synth.T(i);
            var f = ZapTo + (ZapFrom - ZapTo) * Synth.Decay(t, ZapDecay * 0.6f);
            phase += Synth.Tau * f / Synth.SampleRate;
            // A squarish tone from a driven sine: brighter than a sine, softer than a true square.
            buffer[i] += ZapLevel * Synth.Decay(t, ZapDecay) * MathF.Tanh(3f * MathF.Sin(phase));
        }
    }

    private void AddEcho(Span<float> buffer)
    {
        var delay = (int)(EchoDelay * Synth.SampleRate);
        for (var i = buffer.Length - 1; i >= delay; i--)
            buffer[i] += EchoLevel * buffer[i - delay] * 0.7f + EchoLevel * 0.3f * (i >= 2 * delay ? buffer[i - 2 * delay] * 0.5f : 0f);
    }
}

namespace Defuse.Content.Sounds;

/// <summary>The recipes of every sound that is not a gunshot or the music.</summary>
internal static class EffectRecipes
{
    /// <summary>Magazine out, magazine in, then the slide racked: clicks and clacks with a scrape between.</summary>
    public static float[] Reload()
    {
        var b = Synth.Buffer(1.1f);
        var noise = new Noise(21);
        Synth.AddClick(b, ref noise, At(0.04f), 0.8f, 1f);
        Synth.AddNoiseBurst(b, ref noise, At(0.13f), 0.6f, 150f, 1200f, 0.03f);
        Synth.AddSweep(b, At(0.13f), 0.3f, 260f, 140f, 0.02f, 0.04f);
        Synth.AddNoiseBurst(b, ref noise, At(0.48f), 0.25f, 2000f, 6000f, 0.05f, attack: 0.03f);
        Synth.AddClick(b, ref noise, At(0.56f), 1f, 0.8f);
        Synth.AddNoiseBurst(b, ref noise, At(0.56f), 0.5f, 200f, 1600f, 0.025f);
        Synth.AddNoiseBurst(b, ref noise, At(0.8f), 0.3f, 1500f, 5000f, 0.04f, attack: 0.04f);
        Synth.AddClick(b, ref noise, At(0.9f), 0.9f, 1.1f);
        Synth.AddClick(b, ref noise, At(0.97f), 1f, 0.9f);
        return Synth.Finish(b, 0.9f);
    }

    /// <summary>A soft, short blip for buttons.</summary>
    public static float[] Click()
    {
        var b = Synth.Buffer(0.07f);
        var noise = new Noise(22);
        Synth.AddSweep(b, 0, 1f, 1500f, 1200f, 0.01f, 0.012f, attack: 0.0008f);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.15f, 3000f, 9000f, 0.002f);
        return Synth.Finish(b, 0.6f, fadeIn: 0.0008f, fadeOut: 0.01f);
    }

    /// <summary>A blast and a long rumble: noise darkening as it fades, a sub-bass drop and scattered crackle.</summary>
    public static float[] Explosion()
    {
        var b = Synth.Buffer(3f);
        var noise = new Noise(23);
        float y = 0f, y2 = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = Synth.T(i);
            var cutoff = 180f + 2800f * Synth.Decay(t, 0.25f);
            var a = Synth.LowpassCoefficient(cutoff);
            y += a * (noise.Next() - y);
            y2 += a * (y - y2);
            var body = Synth.Decay(t, 0.9f) * Synth.Rise(t, 0.006f);
            var crackleChance = 0.004f * Synth.Decay(t, 0.6f);
            var crackle = noise.Unit() < crackleChance ? noise.Next() * 0.8f : 0f;
            b[i] += 1.8f * y2 * body + crackle * Synth.Decay(t, 0.8f);
        }
        Synth.AddSweep(b, 0, 1f, 60f, 24f, 0.3f, 0.45f, attack: 0.004f);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.7f, 400f, 6000f, 0.03f);
        Synth.Saturate(b, 1.8f);
        return Synth.Finish(b, 0.95f, fadeIn: 0.001f, fadeOut: 0.4f);
    }

    /// <summary>A grunt that falls away: a voiced tone sliding down through an "ah" vowel, fading out.</summary>
    public static float[] Death() => Voice(length: 0.9f, seed: 24, from: 210f, to: 80f, slide: 0.35f, formant1: 700f, formant2: 1100f, decay: 0.45f, breath: 0.15f);

    /// <summary>A short "uh" with the thud of the hit under it.</summary>
    public static float[] PainHit()
    {
        var b = Voice(length: 0.3f, seed: 25, from: 170f, to: 120f, slide: 0.1f, formant1: 520f, formant2: 1000f, decay: 0.09f, breath: 0.25f, finish: false);
        var noise = new Noise(26);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.5f, 80f, 700f, 0.02f);
        Synth.AddSweep(b, 0, 0.4f, 140f, 70f, 0.02f, 0.04f);
        return Synth.Finish(b, 0.85f, fadeIn: 0.001f, fadeOut: 0.03f);
    }

    public static float[] CountdownTick()
    {
        var b = Synth.Buffer(0.12f);
        Synth.AddSweep(b, 0, 1f, 1000f, 1000f, 1f, 0.025f, attack: 0.001f);
        Synth.AddSweep(b, 0, 0.3f, 2000f, 2000f, 1f, 0.015f, attack: 0.001f);
        return Synth.Finish(b, 0.7f, fadeIn: 0.001f, fadeOut: 0.02f);
    }

    /// <summary>A bullet on concrete or metal: a crack, a spray of chips and a faint metallic ping.</summary>
    public static float[] ImpactHard()
    {
        var b = Synth.Buffer(0.35f);
        var noise = new Noise(27);
        Synth.AddNoiseBurst(b, ref noise, 0, 1f, 2500f, 11000f, 0.006f, attack: 0.0002f);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.6f, 900f, 4000f, 0.03f);
        Synth.AddRing(b, 0, 0.25f, [2150f, 3470f, 5230f], 0.08f);
        Synth.AddNoiseBurst(b, ref noise, At(0.05f), 0.2f, 2000f, 7000f, 0.01f);
        Synth.AddNoiseBurst(b, ref noise, At(0.09f), 0.12f, 2000f, 7000f, 0.008f);
        return Synth.Finish(b, 0.8f, fadeIn: 0.0003f, fadeOut: 0.04f);
    }

    /// <summary>A bullet into a body: a dull, wet thud.</summary>
    public static float[] ImpactFlesh()
    {
        var b = Synth.Buffer(0.2f);
        var noise = new Noise(28);
        Synth.AddNoiseBurst(b, ref noise, 0, 1f, 60f, 600f, 0.025f);
        Synth.AddSweep(b, 0, 0.7f, 110f, 65f, 0.03f, 0.035f);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.3f, 900f, 1800f, 0.01f);
        return Synth.Finish(b, 0.8f, fadeIn: 0.0005f, fadeOut: 0.03f);
    }

    /// <summary>A bright tick when the pattern lock takes a point.</summary>
    public static float[] LockPoint()
    {
        var b = Synth.Buffer(0.09f);
        var noise = new Noise(29);
        Synth.AddSweep(b, 0, 1f, 2600f, 2600f, 1f, 0.015f, attack: 0.0005f);
        Synth.AddSweep(b, 0, 0.4f, 3900f, 3900f, 1f, 0.01f, attack: 0.0005f);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.3f, 4000f, 12000f, 0.001f);
        return Synth.Finish(b, 0.6f, fadeIn: 0.0005f, fadeOut: 0.015f);
    }

    /// <summary>A bright rising arpeggio: C, E, G and the octave.</summary>
    public static float[] LockSuccess()
    {
        var b = Synth.Buffer(0.75f);
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = At(0.08f * n);
            Synth.AddSweep(b, start, 1f, notes[n], notes[n], 1f, 0.2f, attack: 0.003f);
            Synth.AddSweep(b, start, 0.3f, notes[n] * 2f, notes[n] * 2f, 1f, 0.1f, attack: 0.003f);
            Synth.AddSweep(b, start, 0.1f, notes[n] * 3f, notes[n] * 3f, 1f, 0.06f, attack: 0.003f);
        }
        return Synth.Finish(b, 0.75f, fadeIn: 0.002f, fadeOut: 0.1f);
    }

    /// <summary>Two low buzzes, the second lower: wrong pattern.</summary>
    public static float[] LockFailure()
    {
        var b = Synth.Buffer(0.55f);
        AddBuzz(b, 0f, 0.18f, 220f);
        AddBuzz(b, 0.22f, 0.28f, 165f);
        var lp = Synth.LowpassCoefficient(2200f);
        var y = 0f;
        for (var i = 0; i < b.Length; i++)
            b[i] = y += lp * (b[i] - y);
        return Synth.Finish(b, 0.5f, fadeIn: 0.002f, fadeOut: 0.03f);
    }

    /// <summary>A heel thud and a scuff.</summary>
    public static float[] Footstep()
    {
        var b = Synth.Buffer(0.18f);
        var noise = new Noise(30);
        Synth.AddNoiseBurst(b, ref noise, 0, 1f, 50f, 400f, 0.02f, attack: 0.002f);
        Synth.AddSweep(b, 0, 0.3f, 90f, 70f, 0.02f, 0.025f, attack: 0.002f);
        Synth.AddNoiseBurst(b, ref noise, At(0.03f), 0.3f, 1200f, 3500f, 0.03f, attack: 0.005f);
        return Synth.Finish(b, 0.6f, fadeIn: 0.002f, fadeOut: 0.03f);
    }

    /// <summary>The dry click of a trigger with nothing in the chamber.</summary>
    public static float[] EmptyClick()
    {
        var b = Synth.Buffer(0.08f);
        var noise = new Noise(31);
        Synth.AddNoiseBurst(b, ref noise, 0, 0.8f, 3000f, 10000f, 0.001f, attack: 0.0002f);
        Synth.AddRing(b, 0, 0.5f, [3200f, 5500f], 0.01f);
        Synth.AddClick(b, ref noise, At(0.012f), 0.4f, 1.3f);
        return Synth.Finish(b, 0.6f, fadeIn: 0.0003f, fadeOut: 0.015f);
    }

    private static int At(float seconds) => (int)(seconds * Synth.SampleRate);

    private static void AddBuzz(Span<float> buffer, float start, float length, float frequency)
    {
        var from = At(start);
        var to = Math.Min(buffer.Length, At(start + length));
        for (var i = from; i < to; i++)
        {
            var t = Synth.T(i - from);
            var envelope = Synth.Rise(t, 0.005f) * Math.Clamp((length - t) / 0.01f, 0f, 1f);
            buffer[i] += 0.8f * envelope * MathF.Tanh(2.5f * MathF.Sin(Synth.Tau * frequency * t));
        }
    }

    /// <summary>A voiced sound: pulses at a sliding pitch, breath noise, two formants for the vowel.</summary>
    private static float[] Voice(float length, uint seed, float from, float to, float slide, float formant1, float formant2, float decay, float breath, bool finish = true)
    {
        var source = Synth.Buffer(length);
        var noise = new Noise(seed);
        var phase = 0f;
        for (var i = 0; i < source.Length; i++)
        {
            var t = Synth.T(i);
            var f = to + (from - to) * Synth.Decay(t, slide);
            f *= 1f + 0.02f * MathF.Sin(Synth.Tau * 6f * t);
            phase += f / Synth.SampleRate;
            phase -= MathF.Floor(phase);
            // A falling ramp is a buzz rich in harmonics, as a throat's is.
            var buzz = 1f - 2f * phase;
            var envelope = Synth.Rise(t, 0.02f) * Synth.Decay(MathF.Max(0f, t - length * 0.35f), decay);
            source[i] = envelope * (buzz + breath * noise.Next());
        }
        var a = Synth.Bandpass(source, formant1, 4f);
        var c = Synth.Bandpass(source, formant2, 5f);
        var b = new float[source.Length];
        for (var i = 0; i < b.Length; i++)
            b[i] = a[i] + 0.6f * c[i] + 0.15f * source[i];
        return finish ? Synth.Finish(b, 0.85f, fadeIn: 0.002f, fadeOut: 0.05f) : b;
    }
}

namespace Defuse.Content.Sounds;

/// <summary>The building blocks the sound recipes share: seeded noise, filters, envelopes and the finishing pass.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    public const float Tau = MathF.Tau;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>
    /// Runs <paramref name="body"/> over the samples 0 to <paramref name="count"/> in slices, on several cores when
    /// there are many. Each sample of a note is worked out from its own index alone and added into its own place, so
    /// the slices may run in any order and the result is the same to the bit as one pass.
    /// </summary>
    public static void ForEachSample(int count, Action<int, int> body)
    {
        const int slice = 4096;
        if (count <= slice)
        {
            body(0, count);
            return;
        }
        Parallel.For(0, (count + slice - 1) / slice, k => body(k * slice, Math.Min(count, (k + 1) * slice)));
    }

    /// <summary>Seconds at sample <paramref name="i"/>.</summary>
    public static float T(int i) => i / (float)SampleRate;

    /// <summary>The coefficient of a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public static float LowpassCoefficient(float cutoff) => 1f - MathF.Exp(-Tau * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

    /// <summary>Exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => tau <= 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A rise over <paramref name="attack"/> seconds; instant when 0.</summary>
    public static float Rise(float t, float attack) => attack <= 0f ? 1f : MathF.Min(1f, t / attack);

    /// <summary>A sine that sweeps exponentially from one frequency to another, added into the buffer.</summary>
    public static void AddSweep(Span<float> buffer, int start, float level, float from, float to, float sweepTau, float decayTau, float attack = 0.001f)
    {
        var phase = 0f;
        for (var i = start; i < buffer.Length; i++)
        {
            var t = T(i - start);
            var envelope = Decay(t, decayTau) * Rise(t, attack);
            if (envelope < 1e-5f && t > attack)
                break;
            var f = to + (from - to) * Decay(t, sweepTau);
            phase += Tau * f / SampleRate;
            buffer[i] += level * envelope * MathF.Sin(phase);
        }
    }

    /// <summary>Noise through a band (a low-pass then a high-pass), with an exponential decay, added into the buffer.</summary>
    public static void AddNoiseBurst(Span<float> buffer, ref Noise noise, int start, float level, float low, float high, float decayTau, float attack = 0.0005f)
    {
        var lp = LowpassCoefficient(high);
        var hp = LowpassCoefficient(low);
        float y = 0f, floor = 0f;
        for (var i = start; i < buffer.Length; i++)
        {
            var t = T(i - start);
            var envelope = Decay(t, decayTau) * Rise(t, attack);
            if (envelope < 1e-5f && t > attack)
                break;
            y += lp * (noise.Next() - y);
            floor += hp * (y - floor);
            buffer[i] += level * envelope * (y - floor);
        }
    }

    /// <summary>Damped sine partials, the ring of struck metal, added into the buffer.</summary>
    public static void AddRing(Span<float> buffer, int start, float level, ReadOnlySpan<float> frequencies, float decayTau)
    {
        for (var p = 0; p < frequencies.Length; p++)
        {
            var f = frequencies[p];
            var tau = decayTau / (1f + 0.35f * p);
            var partLevel = level / (1f + 0.6f * p);
            for (var i = start; i < buffer.Length; i++)
            {
                var t = T(i - start);
                var envelope = Decay(t, tau) * Rise(t, 0.0003f);
                if (envelope < 1e-5f && t > 0.001f)
                    break;
                buffer[i] += partLevel * envelope * MathF.Sin(Tau * f * t);
            }
        }
    }

    /// <summary>A short metallic click: a sliver of bright noise and a quick ring.</summary>
    public static void AddClick(Span<float> buffer, ref Noise noise, int start, float level, float pitch)
    {
        AddNoiseBurst(buffer, ref noise, start, level, 1500f * pitch, 9000f, 0.0015f);
        AddRing(buffer, start, level * 0.5f, [2400f * pitch, 3850f * pitch, 6100f * pitch], 0.012f);
    }

    /// <summary>A resonant band-pass (constant peak gain) over the whole buffer, for voice formants.</summary>
    public static float[] Bandpass(ReadOnlySpan<float> input, float centre, float q)
    {
        var w = Tau * centre / SampleRate;
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var b0 = alpha / a0;
        var b2 = -alpha / a0;
        var a1 = -2f * MathF.Cos(w) / a0;
        var a2 = (1f - alpha) / a0;
        var output = new float[input.Length];
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        for (var i = 0; i < input.Length; i++)
        {
            var x = input[i];
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[i] = y;
        }
        return output;
    }

    /// <summary>Gentle saturation that rounds peaks instead of clipping them.</summary>
    public static void Saturate(Span<float> buffer, float drive)
    {
        var norm = 1f / MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>
    /// The pass every sound ends with: a high-pass at 20 Hz so no offset is left, scaling to <paramref name="peak"/>,
    /// and short fades so neither end starts or stops with a jump.
    /// </summary>
    public static float[] Finish(float[] buffer, float peak, float fadeIn = 0.001f, float fadeOut = 0.02f)
    {
        RemoveOffset(buffer, passes: 1);
        var fadeInSamples = Math.Min(buffer.Length / 2, (int)(fadeIn * SampleRate));
        var fadeOutSamples = Math.Min(buffer.Length / 2, (int)(fadeOut * SampleRate));
        for (var i = 0; i < fadeInSamples; i++)
            buffer[i] *= i / (float)fadeInSamples;
        for (var i = 0; i < fadeOutSamples; i++)
            buffer[buffer.Length - 1 - i] *= i / (float)fadeOutSamples;
        Normalise(buffer, peak);
        return buffer;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalise(Span<float> buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f)
            return;
        var gain = peak / max;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    /// <summary>
    /// A one-pole high-pass at 20 Hz. For a loop, run it over the buffer twice and keep the second pass, so the
    /// filter's state at the end of the loop carries into its start as it will when the loop plays.
    /// </summary>
    public static void RemoveOffset(Span<float> buffer, int passes)
    {
        var a = LowpassCoefficient(20f);
        var low = 0f;
        for (var pass = 0; pass < passes; pass++)
        {
            var last = pass == passes - 1;
            for (var i = 0; i < buffer.Length; i++)
            {
                low += a * (buffer[i] - low);
                if (last)
                    buffer[i] -= low;
            }
        }
    }
}

/// <summary>A small seeded noise source (xorshift), so every sound comes out the same on every run.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value from -1 to 1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A value from 0 to 1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

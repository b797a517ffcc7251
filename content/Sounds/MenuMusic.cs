namespace Defuse.Content.Sounds;

/// <summary>
/// The menu's music: eight bars at 120 beats a minute in A minor (Am F Dm E, Am F G E) with a plucked bass, a soft
/// chord pad, drums and, in the second half, an arpeggio through an echo. Everything is written around a circle the
/// length of the loop, so whatever rings past the last bar sounds again at the start: the loop point has no seam.
/// </summary>
internal static class MenuMusic
{
    public const int Bars = 8;
    public const float Beat = 0.5f;
    private const int BeatsPerBar = 4;

    private static readonly int[] BassRoots = [45, 41, 38, 40, 45, 41, 43, 40];

    private static readonly int[][] Chords =
    [
        [57, 60, 64], [53, 57, 60], [57, 62, 65], [56, 59, 64],
        [57, 60, 64], [53, 57, 60], [55, 59, 62], [56, 59, 64],
    ];

    private static readonly int[][] Arpeggios =
    [
        [69, 72, 76, 81], [65, 69, 72, 77], [69, 74, 77, 81], [68, 71, 76, 80],
        [69, 72, 76, 81], [65, 69, 72, 77], [67, 71, 74, 79], [68, 71, 76, 80],
    ];

    /// <summary>The bass's eighth notes, in semitones over the root.</summary>
    private static readonly int[] BassPattern = [0, 0, 12, 0, 0, 0, 7, 0];

    public static float LengthSeconds => Bars * BeatsPerBar * Beat;

    public static float[] Render()
    {
        var loop = new float[(int)(LengthSeconds * Synth.SampleRate)];
        var arp = new float[loop.Length];
        var noise = new Noise(41);
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * Beat;
            var lastBar = bar == Bars - 1;

            // The last bar lets its chord go early so the loop point falls in near silence.
            var padLength = BeatsPerBar * Beat - (lastBar ? 0.5f : 0.05f);
            foreach (var note in Chords[bar])
                AddPad(loop, barStart, padLength, Frequency(note));

            for (var e = 0; e < 8; e++)
                AddBass(loop, barStart + e * Beat * 0.5f, lastBar && e == 7 ? 0.12f : 0.22f, Frequency(BassRoots[bar] + BassPattern[e]));

            AddDrums(loop, ref noise, bar, barStart);

            if (bar >= 4)
            {
                // Sixteenths up and down the chord; the last bar stops half way, so its echoes die before the loop ends.
                var steps = lastBar ? 8 : 16;
                for (var s = 0; s < steps; s++)
                {
                    var i = s % 6;
                    var index = i < 4 ? i : 6 - i;
                    AddPluck(arp, barStart + s * Beat * 0.25f, Frequency(Arpeggios[bar][index]), s % 4 == 0 ? 0.14f : 0.1f);
                }
            }
        }
        Echo(arp, delaySeconds: Beat * 0.75f, feedback: 0.35f);
        for (var i = 0; i < loop.Length; i++)
            loop[i] += arp[i];

        Synth.RemoveOffset(loop, passes: 2);
        Synth.Saturate(loop, 1.2f);
        Synth.Normalise(loop, 0.85f);
        return loop;
    }

    private static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private static int Index(float seconds) => (int)MathF.Round(seconds * Synth.SampleRate);

    /// <summary>Adds into the loop around its end, so tails ring on into the start.</summary>
    private static void Add(float[] loop, int index, float value) => loop[index % loop.Length] += value;

    private static void AddPad(float[] loop, float start, float length, float f)
    {
        const float attack = 0.35f;
        const float release = 0.5f;
        var from = Index(start);
        Synth.ForEachSample(Index(length + release), (first, end) =>
        {
            for (var i = first; i < end; i++)
            {
                var t = Synth.T(i);
                var envelope = Synth.Rise(t, attack) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release));
                var w = Synth.Tau * f * t;
                var tone = MathF.Sin(w * 1.0023f) + MathF.Sin(w * 0.9977f) + 0.25f * MathF.Sin(2f * w) + 0.1f * MathF.Sin(3f * w);
                Add(loop, from + i, 0.045f * envelope * tone);
            }
        });
    }

    private static void AddBass(float[] loop, float start, float length, float f)
    {
        var from = Index(start);
        Synth.ForEachSample(Index(length + 0.03f), (first, end) =>
        {
            for (var i = first; i < end; i++)
            {
                var t = Synth.T(i);
                var envelope = Synth.Rise(t, 0.004f) * (0.6f + 0.4f * Synth.Decay(t, 0.06f)) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.03f));
                var w = Synth.Tau * f * t;
                var tone = 0f;
                for (var k = 1; k <= 6; k++)
                    tone += MathF.Sin(k * w) / (k * k * 0.7f + 0.3f);
                Add(loop, from + i, 0.2f * envelope * tone);
            }
        });
    }

    private static void AddPluck(float[] buffer, float start, float f, float level)
    {
        var from = Index(start);
        Synth.ForEachSample(Index(0.25f), (first, end) =>
        {
            for (var i = first; i < end; i++)
            {
                var t = Synth.T(i);
                var envelope = Synth.Rise(t, 0.002f) * Synth.Decay(t, 0.07f);
                var w = Synth.Tau * f * t;
                var tone = MathF.Sin(w) + 0.3f * MathF.Sin(3f * w) * Synth.Decay(t, 0.03f) + 0.15f * MathF.Sin(2f * w);
                Add(buffer, from + i, level * envelope * tone);
            }
        });
    }

    private static void AddDrums(float[] loop, ref Noise noise, int bar, float barStart)
    {
        AddKick(loop, barStart);
        AddKick(loop, barStart + 2f * Beat);
        if (bar % 2 == 1)
            AddKick(loop, barStart + 1.5f * Beat);
        AddSnare(loop, ref noise, barStart + Beat, 0.5f);
        AddSnare(loop, ref noise, barStart + 3f * Beat, 0.5f);
        if (bar == 3)
            for (var s = 1; s < 4; s++)
                AddSnare(loop, ref noise, barStart + 3f * Beat + s * Beat * 0.25f, 0.2f + 0.08f * s);
        for (var e = 0; e < 8; e++)
            AddHat(loop, ref noise, barStart + e * Beat * 0.5f, e % 2 == 1 ? 0.16f : 0.09f);
    }

    private static void AddKick(float[] loop, float start)
    {
        var from = Index(start);
        var phase = 0f;
        for (var i = 0; i < Index(0.4f); i++)
        {
            var t = Synth.T(i);
            var f = 45f + 85f * Synth.Decay(t, 0.03f);
            phase += Synth.Tau * f / Synth.SampleRate;
            Add(loop, from + i, 0.55f * Synth.Decay(t, 0.16f) * Synth.Rise(t, 0.001f) * MathF.Sin(phase));
        }
    }

    private static void AddSnare(float[] loop, ref Noise noise, float start, float level)
    {
        var from = Index(start);
        float y = 0f, low = 0f;
        var lp = Synth.LowpassCoefficient(7000f);
        var hp = Synth.LowpassCoefficient(1000f);
        for (var i = 0; i < Index(0.3f); i++)
        {
            var t = Synth.T(i);
            y += lp * (noise.Next() - y);
            low += hp * (y - low);
            var body = 0.5f * MathF.Sin(Synth.Tau * 185f * t) * Synth.Decay(t, 0.05f);
            Add(loop, from + i, level * Synth.Rise(t, 0.001f) * ((y - low) * 1.6f * Synth.Decay(t, 0.07f) + body));
        }
    }

    private static void AddHat(float[] loop, ref Noise noise, float start, float level)
    {
        var from = Index(start);
        var previous = 0f;
        for (var i = 0; i < Index(0.12f); i++)
        {
            var t = Synth.T(i);
            var n = noise.Next();
            // A first difference tilts the noise up to the top of the spectrum.
            Add(loop, from + i, level * Synth.Rise(t, 0.0005f) * Synth.Decay(t, 0.02f) * (n - previous));
            previous = n;
        }
    }

    /// <summary>A feedback echo, run twice round the loop so its tail at the end carries into the start.</summary>
    private static void Echo(float[] buffer, float delaySeconds, float feedback)
    {
        var delay = Index(delaySeconds);
        var line = new float[delay];
        var wet = new float[buffer.Length];
        var write = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < buffer.Length; i++)
            {
                var echoed = line[write];
                line[write] = buffer[i] + echoed * feedback;
                write = (write + 1) % delay;
                if (pass == 1)
                    wet[i] = echoed * 0.6f;
            }
        }
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] += wet[i];
    }
}

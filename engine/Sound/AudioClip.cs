namespace Defuse.Engine.Sound;

/// <summary>
/// A sound held in memory as PCM made in code: float samples from -1 to 1, interleaved when stereo.
/// Clips are immutable once made, so one instance may be shared by every source and every run.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <param name="name">Shown in logs.</param>
    /// <param name="samples">Interleaved samples; the clip keeps this array, so do not change it afterwards.</param>
    /// <param name="sampleRate">Frames a second, from 1000 to 192000.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192000);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        // A stray NaN would silence a whole device mix, so it becomes silence here.
        for (var i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]))
                samples[i] = 0f;
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / channels;
        Length = (float)((double)Frames / sampleRate);
    }

    /// <summary>A clip from signed 16-bit samples, interleaved when stereo.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        var floats = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            floats[i] = samples[i] / 32768f;
        return new AudioClip(name, floats, sampleRate, channels);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The samples as signed 16-bit integers, rounded and clamped, for devices that want them.</summary>
    public short[] ToPcm16()
    {
        var result = new short[_samples.Length];
        for (var i = 0; i < _samples.Length; i++)
            result[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), -32768f, 32767f);
        return result;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}

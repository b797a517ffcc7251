namespace Defuse.Engine.Sound;

/// <summary>
/// A back end that writes down every call and plays its voices like an ideal device, for tests that check
/// what reaches the device and that the system's state does not depend on it.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly Dictionary<int, DeviceVoice> _voices = [];

    public List<AudioCall> Calls { get; } = [];

    public HashSet<AudioClip> Loaded { get; } = [];

    public bool HasDevice => true;

    /// <summary>Voices started and not stopped, paused or not.</summary>
    public int LiveVoices => _voices.Count;

    /// <summary>The volume last set for a voice, or -1 for one that is not live.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out var v) && v.Paused;

    public void Load(AudioClip clip)
    {
        Loaded.Add(clip);
        Calls.Add(new AudioCall("load", 0, clip.Name, 0f, 0f, false));
    }

    public void Unload(AudioClip clip)
    {
        Loaded.Remove(clip);
        Calls.Add(new AudioCall("unload", 0, clip.Name, 0f, 0f, false));
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Loaded.Contains(clip))
            throw new InvalidOperationException($"{clip.Name} was played before it was loaded.");
        _voices[voice] = new DeviceVoice { Volume = volume };
        Calls.Add(new AudioCall("play", voice, clip.Name, volume, pitch, loop));
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        Calls.Add(new AudioCall("stop", voice, null, 0f, 0f, false));
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = true;
        Calls.Add(new AudioCall("pause", voice, null, 0f, 0f, false));
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Paused = false;
        Calls.Add(new AudioCall("resume", voice, null, 0f, 0f, false));
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Volume = volume;
        Calls.Add(new AudioCall("volume", voice, null, volume, 0f, false));
    }

    public void SetPitch(int voice, float pitch) => Calls.Add(new AudioCall("pitch", voice, null, 0f, pitch, false));

    public void SetLoop(int voice, bool loop) => Calls.Add(new AudioCall("loop", voice, null, 0f, 0f, loop));

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update()
    {
    }

    /// <summary>The calls of one operation, in order.</summary>
    public List<AudioCall> Of(string operation) => Calls.FindAll(c => c.Operation == operation);

    private sealed class DeviceVoice
    {
        public float Volume;
        public bool Paused;
    }
}

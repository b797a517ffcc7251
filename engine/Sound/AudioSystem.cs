namespace Defuse.Engine.Sound;

/// <summary>
/// The runtime's audio: every voice that plays, the global pause and the master volume. All state lives here and
/// is only forwarded to the back end, so the silent back end and a real device show the same state.
/// </summary>
/// <remarks>
/// Playback positions advance on real time at the end of each frame, scaled by each voice's pitch: the device plays
/// in real time, so the time scale does not slow sound; the global <see cref="Paused"/> stops it. A voice does not
/// advance in the frame it started in. A clip that does not loop stops once its position reaches its length.
/// </remarks>
public sealed class AudioSystem
{
    /// <summary>Lowest pitch a voice plays at; devices cannot play at zero or backwards.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>Highest pitch a voice plays at.</summary>
    public const float MaxPitch = 4f;

    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _spare = new();
    private readonly HashSet<AudioClip> _loaded = [];
    private Clock? _clock;
    private Logger? _log;
    private int _nextVoiceId = 1;
    private bool _paused;
    private float _volume = 1f;
    private bool _muted;

    public AudioSystem(IAudioBackend backend)
        : this(backend, null, null)
    {
    }

    /// <param name="backend">The device, or <see cref="SilentAudio"/>.</param>
    /// <param name="clock">The clock whose real time moves playback; found through the running runtime when left out.</param>
    /// <param name="log">Where warnings go; the running runtime's log when left out.</param>
    public AudioSystem(IAudioBackend backend, Clock? clock, Logger? log)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        _clock = clock;
        _log = log;
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>The global pause: every voice holds its place until it is lifted; voices started meanwhile wait too.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value)
                return;
            _paused = value;
            foreach (var v in _voices)
            {
                if (value)
                {
                    if (v.OnDevice && !v.Paused)
                        Backend.Pause(v.Id);
                }
                else if (!v.OnDevice)
                {
                    StartOnDevice(v);
                }
                else if (!v.Paused)
                {
                    Backend.Resume(v.Id);
                }
            }
        }
    }

    /// <summary>The master volume from 0 to 1.</summary>
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Warn($"the master volume cannot be {value}; it stays {_volume}");
                return;
            }
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>The music's share of the mix, from 0 to 1: the level of sources marked as music.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            if (!float.IsFinite(value))
                return;
            _musicVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>The effects' share of the mix, from 0 to 1: every sound that is not music.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set
        {
            if (!float.IsFinite(value))
                return;
            _effectsVolume = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    }

    /// <summary>Silences every voice while they go on playing.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
                return;
            _muted = value;
            RefreshVolumes();
        }
    }

    /// <summary>Voices playing or paused, one-shots included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Plays a clip once at the given volume with no source, as interface sounds do. It goes on across scene loads
    /// and ends with its clip or with <see cref="StopAll"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null)
        {
            Warn("a one-shot was asked for without a clip");
            return;
        }
        Start(null, clip, Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f), 1f, loop: false);
    }

    /// <summary>Stops every voice, of every source.</summary>
    public void StopAll()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count)
                End(_voices[i]);
    }

    /// <summary>Stops the clip's voices and lets the back end release it; playing it again loads it again.</summary>
    public void Unload(AudioClip clip)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count && _voices[i].Clip == clip)
                End(_voices[i]);
        if (_loaded.Remove(clip))
            Backend.Unload(clip);
    }

    /// <summary>
    /// Moves playback to another back end, for a device that opens or closes while the game runs. Voices go on
    /// from the new device's start of the clip, while the state kept here goes on unchanged.
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == Backend)
            return;
        foreach (var v in _voices)
            if (v.OnDevice)
                Backend.Stop(v.Id);
        foreach (var clip in _loaded)
            Backend.Unload(clip);
        _loaded.Clear();
        Backend = backend;
        foreach (var v in _voices)
        {
            v.OnDevice = false;
            if (!_paused)
                StartOnDevice(v);
        }
    }

    /// <summary>Lets the system find its clock and log when it was made without them.</summary>
    internal void Bind(Runtime runtime)
    {
        if (runtime.Audio != this)
            return;
        _clock ??= runtime.Clock;
        _log ??= runtime.Log;
    }

    internal Voice Start(AudioSource? owner, AudioClip clip, float level, float pitch, bool loop)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Id = _nextVoiceId++;
        v.Clip = clip;
        v.Owner = owner;
        v.Level = level;
        v.Pitch = ClampPitch(pitch);
        v.Loop = loop;
        v.OneShotScale = 1f;
        v.Position = 0d;
        v.Paused = false;
        v.OnDevice = false;
        v.StartFrame = ResolveClock()?.FrameCount ?? 0;
        v.Index = _voices.Count;
        _voices.Add(v);
        if (!_paused)
            StartOnDevice(v);
        return v;
    }

    /// <summary>Stops a voice and hands it back; its owner forgets it.</summary>
    internal void End(Voice v)
    {
        if (v.Index < 0)
            return;
        if (v.OnDevice)
            Backend.Stop(v.Id);
        var last = _voices.Count - 1;
        if (v.Index != last)
        {
            var moved = _voices[last];
            _voices[v.Index] = moved;
            moved.Index = v.Index;
        }
        _voices.RemoveAt(last);
        v.Index = -1;
        v.Owner?.VoiceEnded(v);
        v.Owner = null;
        v.Clip = null!;
        _spare.Push(v);
    }

    internal void SetLevel(Voice v, float level)
    {
        v.Level = level;
        if (v.OnDevice)
            Backend.SetVolume(v.Id, DeviceVolume(v));
    }

    internal void SetPitch(Voice v, float pitch)
    {
        v.Pitch = ClampPitch(pitch);
        if (v.OnDevice)
            Backend.SetPitch(v.Id, v.Pitch);
    }

    internal void SetLoop(Voice v, bool loop)
    {
        if (v.Loop == loop)
            return;
        v.Loop = loop;
        if (v.OnDevice)
            Backend.SetLoop(v.Id, loop);
    }

    internal void Pause(Voice v)
    {
        if (v.Paused)
            return;
        v.Paused = true;
        if (v.OnDevice && !_paused)
            Backend.Pause(v.Id);
    }

    internal void Resume(Voice v)
    {
        if (!v.Paused)
            return;
        v.Paused = false;
        if (_paused)
            return;
        if (v.OnDevice)
            Backend.Resume(v.Id);
        else
            StartOnDevice(v);
    }

    /// <summary>The last step of every frame: voices move on by the frame's real time and those that ran out stop.</summary>
    internal void EndOfFrame()
    {
        Backend.Update();
        if (_paused || _voices.Count == 0)
            return;
        var clock = ResolveClock();
        if (clock is null)
            return;
        var delta = (double)clock.RealDeltaTime;
        var frame = clock.FrameCount;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count)
                continue;
            var v = _voices[i];
            if (v.Paused || v.StartFrame >= frame)
                continue;
            v.Position += delta * v.Pitch;
            double length = v.Clip.Length;
            if (v.Position < length - 1e-6)
                continue;
            if (v.Loop && length > 0d)
                v.Position %= length;
            else
                End(v);
        }
    }

    private void StartOnDevice(Voice v)
    {
        if (v.Paused)
            return;
        v.OnDevice = true;
        if (_loaded.Add(v.Clip))
            Backend.Load(v.Clip);
        Backend.Play(v.Id, v.Clip, DeviceVolume(v), v.Pitch, v.Loop);
    }

    private float DeviceVolume(Voice v) => _muted ? 0f : v.Level * _volume * (v.Owner is { IsMusic: true } ? _musicVolume : _effectsVolume);

    private void RefreshVolumes()
    {
        foreach (var v in _voices)
            if (v.OnDevice)
                Backend.SetVolume(v.Id, DeviceVolume(v));
    }

    private float ClampPitch(float pitch)
    {
        if (float.IsFinite(pitch) && pitch >= MinPitch && pitch <= MaxPitch)
            return pitch;
        var clamped = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
        Warn($"pitch {pitch} cannot be played; using {clamped}");
        return clamped;
    }

    private Clock? ResolveClock()
    {
        if (_clock is null && Runtime.Current is { } r)
            Bind(r);
        return _clock;
    }

    private void Warn(string message)
    {
        if (_log is null && Runtime.Current is { } r)
            Bind(r);
        (_log ?? Runtime.Current?.Log)?.Warn("audio: " + message);
    }
}

/// <summary>One clip playing: a source's main sound, one of its one-shots, or a one-shot with no source.</summary>
internal sealed class Voice
{
    public int Id;
    public AudioClip Clip = null!;
    public AudioSource? Owner;
    /// <summary>The source's volume times the one-shot's scale, or 0 when the source is muted.</summary>
    public float Level;
    public float Pitch;
    public bool Loop;
    /// <summary>A one-shot's share of its source's volume.</summary>
    public float OneShotScale = 1f;
    /// <summary>Seconds into the clip; double so long loops do not drift.</summary>
    public double Position;
    /// <summary>Paused by its source, apart from the global pause.</summary>
    public bool Paused;
    /// <summary>Whether the back end has been told to play it; false while the global pause held back its start.</summary>
    public bool OnDevice;
    public int StartFrame;
    /// <summary>Where it sits in the system's list, or -1 once ended.</summary>
    public int Index = -1;
}

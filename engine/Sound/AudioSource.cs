namespace Defuse.Engine.Sound;

/// <summary>
/// Plays clips on its object: one main sound (<see cref="Play"/>, which may loop) and any number of one-shots on top.
/// Sound is not placed in space; every source is heard the same wherever it is.
/// </summary>
/// <remarks>
/// Playback runs on real time and holds still under the global pause (see <see cref="AudioSystem"/>). Disabling
/// the source or its object stops it; enabling it again plays the clip again when <see cref="PlayOnWake"/> is set.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private readonly List<Voice> _oneShots = [];
    private Voice? _main;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _paused;

    /// <summary>What <see cref="Play"/> plays. Changing it stops the main sound; one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
                return;
            _clip = value;
            if (_main is not null)
                Mixer.End(_main);
        }
    }

    /// <summary>From 0 to 1; one-shots scale it further.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Warn($"volume cannot be {value}; it stays {_volume}");
                return;
            }
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshLevels();
        }
    }

    /// <summary>Playback speed, 1 for normal; it also changes how soon a clip ends. Kept within the system's range.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value) || value < AudioSystem.MinPitch || value > AudioSystem.MaxPitch)
            {
                var clamped = float.IsFinite(value) ? Math.Clamp(value, AudioSystem.MinPitch, AudioSystem.MaxPitch) : 1f;
                Warn($"pitch {value} cannot be played; using {clamped}");
                value = clamped;
            }
            _pitch = value;
            if (_main is not null)
                Mixer.SetPitch(_main, value);
            foreach (var v in _oneShots)
                Mixer.SetPitch(v, value);
        }
    }

    /// <summary>Whether the main sound starts again when it ends. One-shots never loop.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null)
                Mixer.SetLoop(_main, value);
        }
    }

    /// <summary>Play the clip each time the source becomes active and enabled, from its first wake on.</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Counted as music in the mix (see <see cref="AudioSystem.MusicVolume"/>); every other source is an effect.</summary>
    public bool IsMusic
    {
        get => _isMusic;
        set
        {
            _isMusic = value;
            RefreshLevels();
        }
    }

    private bool _isMusic;

    /// <summary>Silences the source while it goes on playing.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshLevels();
        }
    }

    /// <summary>
    /// True while the main sound or a one-shot plays: false once a clip that does not loop has run its length, after
    /// <see cref="Stop"/> and while paused by <see cref="Pause"/>. It stays true under the global pause.
    /// </summary>
    public bool IsPlaying => !_paused && (_main is not null || _oneShots.Count > 0);

    /// <summary>The main sound's position in seconds of the clip, 0 when it does not play.</summary>
    public float Time => _main is null ? 0f : (float)_main.Position;

    /// <summary>Held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused && (_main is not null || _oneShots.Count > 0);

    private AudioSystem Mixer => SceneObject.Runtime.Audio;

    /// <summary>Plays <see cref="Clip"/> from its start, ending the main sound if it plays.</summary>
    public void Play()
    {
        if (!CanPlay("play"))
            return;
        if (_clip is null)
        {
            Warn("Play without a clip");
            return;
        }
        if (_main is not null)
            Mixer.End(_main);
        _paused = false;
        ResumeOneShots();
        _main = Mixer.Start(this, _clip, Level(1f), _pitch, _loop);
    }

    /// <summary>
    /// Plays a clip once over whatever else the source plays, at its volume times <paramref name="volumeScale"/>.
    /// Like <see cref="Play"/>, it lifts the source's own pause.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("play a one-shot"))
            return;
        if (clip is null)
        {
            Warn("PlayOneShot without a clip");
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            Warn($"one-shot volume scale {volumeScale} is not a volume; using 0");
            volumeScale = 0f;
        }
        UnPause();
        var v = Mixer.Start(this, clip, Level(volumeScale), _pitch, loop: false);
        v.OneShotScale = volumeScale;
        _oneShots.Add(v);
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        _paused = false;
        if (SceneObjectOrNull is null)
            return;
        if (_main is not null)
            Mixer.End(_main);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            Mixer.End(_oneShots[i]);
    }

    /// <summary>Holds the main sound and the one-shots where they are, until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_paused || (_main is null && _oneShots.Count == 0))
            return;
        _paused = true;
        if (_main is not null)
            Mixer.Pause(_main);
        foreach (var v in _oneShots)
            Mixer.Pause(v);
    }

    public void UnPause()
    {
        if (!_paused)
            return;
        _paused = false;
        if (_main is not null)
            Mixer.Resume(_main);
        ResumeOneShots();
    }

    internal override void Attached()
    {
        SceneObject.Runtime.Audio.Bind(SceneObject.Runtime);
        SceneObject.Runtime.Set<AudioSource>().Add(this);
    }

    internal override void Detached()
    {
        Stop();
        SceneObject.Runtime.Set<AudioSource>().Remove(this);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnWake && _clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>The system tells the source that one of its voices has ended, by running out or being stopped.</summary>
    internal void VoiceEnded(Voice v)
    {
        if (v == _main)
            _main = null;
        else
            _oneShots.Remove(v);
        if (_main is null && _oneShots.Count == 0)
            _paused = false;
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            Warn($"cannot {what} while the source is disabled, inactive or destroyed");
            return false;
        }
        return true;
    }

    private void Warn(string message)
    {
        if (SceneObjectOrNull is { } o)
            o.Runtime.Log.Warn($"{this}: {message}");
        else
            Log.Warn($"{this}: {message}");
    }

    private float Level(float scale) => _mute ? 0f : _volume * scale;

    private void RefreshLevels()
    {
        if (_main is not null)
            Mixer.SetLevel(_main, Level(1f));
        foreach (var v in _oneShots)
            Mixer.SetLevel(v, Level(v.OneShotScale));
    }

    private void ResumeOneShots()
    {
        foreach (var v in _oneShots)
            Mixer.Resume(v);
    }
}

namespace Defuse.Engine.Sound;

/// <summary>
/// What a sound device offers the <see cref="AudioSystem"/>. The system keeps every piece of playback state itself
/// (which voices play, where they are, when they end) and only forwards to the back end, so a run without a device
/// behaves exactly like one with it. Voices are numbered by the system and never reused.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device; false for the silent back end.</summary>
    bool HasDevice { get; }

    /// <summary>Prepares a clip for playing; called once per clip before its first voice.</summary>
    void Load(AudioClip clip);

    /// <summary>Releases what <see cref="Load"/> made; the clip has no voices left.</summary>
    void Unload(AudioClip clip);

    /// <summary>Starts a voice of a loaded clip from its beginning.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Ends a voice; it is not used again.</summary>
    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>The voice's final volume from 0 to 1, with the master volume and muting already applied.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed, 1 for normal; always positive.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    /// <summary>The device's own view of a voice, for diagnostics; the system's state never depends on it.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once at the end of every frame, for back ends that feed streams or restart loops.</summary>
    void Update();
}

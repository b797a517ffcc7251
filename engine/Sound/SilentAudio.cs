namespace Defuse.Engine.Sound;

/// <summary>The back end used when there is no sound device (tests, muted runs): it does nothing, and the audio system keeps the same state.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool HasDevice => false;

    public void Load(AudioClip clip)
    {
    }

    public void Unload(AudioClip clip)
    {
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}

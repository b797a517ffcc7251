namespace Defuse.Engine.Sound;

/// <summary>The running game's sound: the global pause, the master volume and sounds with no source.</summary>
public static class Audio
{
    private static AudioSystem Current
    {
        get
        {
            var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
            runtime.Audio.Bind(runtime);
            return runtime.Audio;
        }
    }

    /// <summary>Holds every sound where it is until it is lifted; sounds started meanwhile wait for it.</summary>
    public static bool Pause
    {
        get => Current.Paused;
        set => Current.Paused = value;
    }

    /// <summary>The master volume from 0 to 1.</summary>
    public static float Volume
    {
        get => Current.Volume;
        set => Current.Volume = value;
    }

    /// <summary>Silences everything while it goes on playing.</summary>
    public static bool Muted
    {
        get => Current.Muted;
        set => Current.Muted = value;
    }

    /// <summary>True when sound reaches a device.</summary>
    public static bool HasDevice => Current.Backend.HasDevice;

    /// <summary>Plays a clip once with no source, as interface sounds do.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f) => Current.PlayOneShot(clip, volume);
}

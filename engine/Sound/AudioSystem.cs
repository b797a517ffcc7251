namespace Defuse.Engine.Sound;

/// <summary>Plays sound through a back end; without a device the silent back end keeps the same state.</summary>
public interface IAudioBackend
{
}

/// <summary>The back end used when there is no sound device.</summary>
public sealed class SilentAudio : IAudioBackend
{
}

/// <summary>The runtime's audio: sources, clips and the global pause.</summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    public IAudioBackend Backend { get; } = backend;

    public bool Paused { get; set; }

    internal void EndOfFrame()
    {
    }
}

namespace Defuse.Game.Menus;

/// <summary>The menu music: the audio source on the scene object named "AudioSource".</summary>
public static class BackgroundMusic
{
    public const string ObjectName = "AudioSource";

    /// <summary>Sets the music's volume, if the music object is there.</summary>
    public static void SetVolume(float volume)
    {
        if (SceneObject.Find(ObjectName)?.GetComponent<AudioSource>() is { } music)
        {
            music.IsMusic = true;
            music.Volume = volume;
        }
    }
}

namespace Defuse.Fps.Damage;

/// <summary>Plays a clip from an object of its own, so the sound outlives whatever made it (a dying enemy, a bullet).</summary>
internal static class OneShotSound
{
    public static void Play(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
            return;
        var o = new SceneObject("OneShotSound") { Layer = Physics.IgnoreRaysLayer };
        o.Transform.Position = position;
        var source = o.AddComponent(new AudioSource { PlayOnWake = false, Volume = volume });
        source.PlayOneShot(clip);
        SceneObject.Destroy(o, clip.Length + 0.1f);
    }
}

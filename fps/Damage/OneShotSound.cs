using Defuse.Fps.Weapons;

namespace Defuse.Fps.Damage;

/// <summary>Plays a clip from an object of its own, so the sound outlives whatever made it (a dying enemy, a bullet).</summary>
/// <remarks>The objects come from the running game's <see cref="ShotPool"/>: every hit plays one.</remarks>
internal static class OneShotSound
{
    private static readonly Prefab Template = new("OneShotSound", static () =>
    {
        var o = new SceneObject("OneShotSound") { Layer = Physics.IgnoreRaysLayer };
        o.AddComponent(new AudioSource { PlayOnWake = false });
        return o;
    });

    public static void Play(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
            return;
        var pooled = ShotPool.Current.Spawn(Template, position, Quaternion.Identity);
        var source = pooled.SceneObject.GetComponent<AudioSource>() ?? pooled.SceneObject.AddComponent(new AudioSource { PlayOnWake = false });
        source.Volume = volume;
        source.PlayOneShot(clip);
        pooled.ReturnAfter(clip.Length + 0.1f);
    }
}

namespace Defuse.Game.Menus;

/// <summary>
/// Keeps one menu-music object alive across scene loads: the first to wake registers itself and survives
/// loads; any later one destroys its own object.
/// </summary>
public sealed class BgSoundController : Behaviour
{
    [ProcessState]
    private static BgSoundController? _instance;

    public static BgSoundController? Instance => _instance;

    protected override void Wake()
    {
        if (_instance is not null && !_instance.IsDestroyed)
        {
            // The music already plays on the kept object; keep this copy silent until it is gone.
            if (GetComponent<AudioSource>() is { } copy)
                copy.Enabled = false;
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        if (GetComponent<AudioSource>() is { } music)
            music.IsMusic = true;
        SceneObject.KeepAcrossLoads(SceneObject);
    }
}

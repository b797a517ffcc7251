namespace Defuse.Game.Menus;

/// <summary>
/// Keeps one menu-music object alive across scene loads: the first to wake registers itself and survives
/// loads; any later one destroys its own object.
/// </summary>
public sealed class BgSoundController : Behaviour
{
    /// <summary>The running game's kept music object; none when no game runs.</summary>
    public static BgSoundController? Instance => Runtime.Current?.Service<Kept>().Music;

    protected override void Wake()
    {
        // A component wakes only inside a running game.
        if (Runtime.Current?.Service<Kept>() is not { } kept)
            return;
        if (kept.Music is { IsDestroyed: false })
        {
            // The music already plays on the kept object; keep this copy silent until it is gone.
            if (GetComponent<AudioSource>() is { } copy)
                copy.Enabled = false;
            SceneObject.Destroy(SceneObject);
            return;
        }
        kept.Music = this;
        if (GetComponent<AudioSource>() is { } music)
            music.IsMusic = true;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    private sealed class Kept : IRuntimeService<Kept>
    {
        public BgSoundController? Music { get; set; }

        public static Kept Create(Runtime runtime) => new();
    }
}

namespace Defuse.Game.Scene;

/// <summary>
/// Plays one of <see cref="Sounds"/>, chosen at random, when it starts, and keeps its audio source's pitch at the
/// game's time scale (never under 0.5), so impacts slow down with the game. Without an audio source or clips it
/// does nothing at all.
/// </summary>
public sealed class AS_SoundOnHit : Behaviour
{
    public const float LowestPitch = 0.5f;

    public AudioClip[] Sounds = [];

    private AudioSource? audiosource;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source is null || Sounds is not { Length: > 0 })
            return;
        audiosource = source;
        FollowGameSpeed();
        audiosource.PlayOneShot(Sounds[Rng.Range(0, Sounds.Length)]);
    }

    protected override void Update()
    {
        if (audiosource is not null)
            FollowGameSpeed();
    }

    private void FollowGameSpeed()
    {
        if (audiosource!.IsDestroyed)
        {
            audiosource = null;
            return;
        }
        // Capped at the highest pitch a source plays, which it would otherwise warn about every frame of fast play.
        audiosource.Pitch = Math.Clamp(Time.Scale, LowestPitch, AudioSystem.MaxPitch);
    }
}

using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// What a <see cref="State.Difficulty"/> does to every enemy gun, on top of the map's own stats: its
/// <paramref name="Spread"/>, its aim delay (<paramref name="Delay"/>) and the <paramref name="Damage"/> of each hit,
/// each a multiplier; normal is 1 throughout. The guns read it as they fire, so it holds from the start of a level
/// and a change made in the pause menu takes effect with the next shot. Together (seeded, in the open): a lone
/// soldier 12 m off takes about 5 health in 30 s on easy, 24 on normal and 39 on hard.
/// </summary>
public sealed record DifficultyScale(float Spread, float Delay, float Damage)
{
    /// <summary>
    /// For a first fight: 0.6x damage lets a player stand the same hits two thirds longer, 1.5x spread makes most
    /// shots from across a hall miss, and a 1.5x aim delay (0.9 to 1.5 s) leaves a whole second to find cover or to
    /// shoot first, about the time a newcomer needs to find the shooter at all.
    /// </summary>
    public static readonly DifficultyScale Easy = new(Spread: 1.5f, Delay: 1.5f, Damage: 0.6f);

    public static readonly DifficultyScale Normal = new(Spread: 1f, Delay: 1f, Damage: 1f);

    /// <summary>
    /// For a practised player: 0.75x spread lands about a quarter more shots at 12 m, a 0.7x aim delay (0.4 to
    /// 0.7 s) answers about as fast as a quick person, and 1.3x damage makes every mistake cost; a player who strafes
    /// still dodges most shots beyond 10 m, so the fight is hard, not unwinnable.
    /// </summary>
    public static readonly DifficultyScale Hard = new(Spread: 0.75f, Delay: 0.7f, Damage: 1.3f);

    public static DifficultyScale Of(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The running game's, from its options; normal with no game running.</summary>
    public static DifficultyScale Current => Of(PlayerOptions.Active.Difficulty);
}

using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// What a <see cref="State.Difficulty"/> does to every enemy gun, on top of the map's own stats: its
/// <paramref name="Spread"/>, its aim delay (<paramref name="Delay"/>) and the <paramref name="Damage"/> of each hit,
/// each a multiplier; normal is 1 throughout. The guns read it as they fire, so it holds from the start of a level
/// and a change made in the pause menu takes effect with the next shot.
/// </summary>
public sealed record DifficultyScale(float Spread, float Delay, float Damage)
{
    /// <summary>
    /// For a first fight: 0.6x damage lets a player stand about two and a half times as long under the same fire, and
    /// 1.5x spread with a 1.5x aim delay (0.9 to 1.5 s) leaves a whole second to find cover or shoot first.
    /// </summary>
    public static readonly DifficultyScale Easy = new(Spread: 1.5f, Delay: 1.5f, Damage: 0.6f);

    public static readonly DifficultyScale Normal = new(Spread: 1f, Delay: 1f, Damage: 1f);

    /// <summary>
    /// For a practised player: 0.75x spread brings a still player at 15 m to about two hits in three, 0.7x delay
    /// (0.4 to 0.7 s) answers about as fast as a person, and 1.3x damage makes every mistake cost; a strafing player
    /// still loses most shots at range.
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

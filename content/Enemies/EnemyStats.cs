namespace Defuse.Content.Enemies;

/// <summary>
/// How hard one kind of enemy fights: the difficulty knobs of a map. A soldier fires bullets of
/// <paramref name="Damage"/> no more often than every <paramref name="FireInterval"/> seconds, within
/// <paramref name="Spread"/> degrees of its aim, out to <paramref name="WeaponRange"/> metres, and engages a player
/// within <paramref name="Range"/> metres.
/// </summary>
/// <param name="Health">Hit points; the player's rifle takes 20 a hit.</param>
/// <param name="Damage">Damage per bullet that hits; the player has 100 health.</param>
/// <param name="FireInterval">Seconds between two shots.</param>
/// <param name="Spread">The widest angle in degrees between a shot and the aim within close range; range, the player's movement and the difficulty widen it as the game's marksmanship says.</param>
/// <param name="Range">The engagement radius in metres, used when a placement gives none.</param>
/// <param name="WeaponRange">How far its bullets fly, in metres.</param>
/// <param name="Speed">Walking and running speed in metres per second (moving soldiers).</param>
/// <param name="AimSpeed">How quickly its gun comes round to the player.</param>
public sealed record EnemyStats(float Health, float Damage, float FireInterval, float Spread, float Range, float WeaponRange, float Speed = 2.4f, float AimSpeed = 4f)
{
    /// <summary>
    /// The same kind made <paramref name="factor"/> times as dangerous: more health and damage, quicker and more
    /// accurate fire. 1 changes nothing; maps of later levels pass more.
    /// </summary>
    public EnemyStats Harder(float factor)
    {
        var f = float.IsFinite(factor) && factor > 0f ? factor : 1f;
        return this with
        {
            Health = Health * f,
            Damage = Damage * f,
            FireInterval = FireInterval / f,
            Spread = Spread / f,
            AimSpeed = AimSpeed * f,
        };
    }
}

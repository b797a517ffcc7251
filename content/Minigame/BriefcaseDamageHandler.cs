using Defuse.Fps.Damage;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Minigame;

/// <summary>
/// The briefcase's health. Only the player's own fire can destroy it, and only from outside its zone: a soldier
/// or turret shooting at the player past it must not end the level, and inside the zone the click that opens
/// the lid also pulls the trigger. Once the lid is open nothing harms it.
/// </summary>
public sealed class BriefcaseDamageHandler : DamageHandler
{
    /// <summary>The zone's trigger; once its lid is open the case is out of harm's way.</summary>
    public PlayerTrigger? Trigger { get; set; }

    public override void Damage(DamageInfo damage)
    {
        if (!FromPlayer(damage.Source) || GameManager.Instance.inBombRange || Trigger is { Opened: true })
            return;
        base.Damage(damage);
    }

    private static bool FromPlayer(Transform? source)
    {
        for (var t = source; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(Tags.Player))
                return true;
        return false;
    }
}

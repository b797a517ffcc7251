using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// A standing soldier that fights only the player: once the player is within <see cref="range"/> it plays its firing
/// animation, switches its limb IK on and lets its turret turn it and fire; when the player leaves it goes idle.
/// At every check (see <see cref="CheckTimer"/>) it turns to face the player, in range or not. A player who is
/// switched off (behind a popup, in the puzzle, dead) counts as out of range and is not faced.
/// </summary>
public class EnemyStandController : Behaviour
{
    public float range;

    private SceneObject? currentTarget;
    private Animator? anim;
    private bool once;
    private CheckTimer _check;

    /// <summary>The last measured distance to the player, for inspection.</summary>
    public float distance;

    public bool Attacking => once;

    /// <summary>The turret this soldier fires with.</summary>
    protected virtual SimpleTurret? Turret => GetComponent<SimpleTurret>();

    protected override void Start()
    {
        once = false;
        _check.Reset();
        EnemyParts.TagUntagged(SceneObject);
        anim = GetComponent<Animator>();
        currentTarget = EnemyParts.Player;
    }

    protected override void Update()
    {
        if (!_check.Tick(Time.DeltaTime) || currentTarget is null)
            return;
        switch (EnemyParts.WatchPlayer(Transform, range, ref distance))
        {
            case PlayerReach.Gone or PlayerReach.Outside when once:
                once = false;
                TargetLost();
                break;
            case PlayerReach.Inside when !once:
                once = true;
                AttackTarget();
                break;
        }
    }

    public void AttackTarget()
    {
        anim?.Play(SoldierStates.Fire);
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = true;
        if (Turret is { } turret && currentTarget is not null)
        {
            turret.Target = currentTarget.Transform;
            turret.Enabled = true;
        }
    }

    public void TargetLost()
    {
        anim?.Play(SoldierStates.Idle);
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = false;
        if (Turret is { } turret)
            turret.Enabled = false;
    }
}

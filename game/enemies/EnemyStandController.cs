using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// A standing soldier that fights only the player: once the player is within <see cref="range"/> it plays its firing
/// animation, switches its limb IK on and lets its turret turn it and fire; when the player leaves it goes idle.
/// Every fifth frame it turns to face the player, in range or not. A player who is switched off (behind a popup, in
/// the puzzle, dead) counts as out of range and is not faced.
/// </summary>
public class EnemyStandController : Behaviour
{
    public float range;

    private SceneObject? currentTarget;
    private Animator? anim;
    private bool once;
    private int count;

    /// <summary>The last measured distance to the player, for inspection.</summary>
    public float distance;

    public SceneObject? CurrentTarget => currentTarget;

    public bool Attacking => once;

    /// <summary>The turret this soldier fires with.</summary>
    protected virtual SimpleTurret? Turret => GetComponent<SimpleTurret>();

    protected override void Start()
    {
        once = false;
        count = 0;
        EnemyParts.TagUntagged(SceneObject);
        anim = GetComponent<Animator>();
        currentTarget = EnemyParts.Player;
    }

    protected override void Update()
    {
        count++;
        if (count % EnemyParts.CheckEvery != 0 || currentTarget is null)
            return;
        var player = EnemyParts.Player;
        if (!EnemyParts.IsLive(player))
        {
            if (once)
            {
                once = false;
                TargetLost();
            }
            return;
        }
        var target = player!.Transform;
        distance = Vector3.Distance(target.Position, Transform.Position);
        if (distance > range)
        {
            if (once)
            {
                once = false;
                TargetLost();
            }
            EnemyParts.FaceYaw(Transform, target.Position);
        }
        else if (distance < range)
        {
            if (!once)
            {
                once = true;
                AttackTarget();
            }
            EnemyParts.FaceYaw(Transform, target.Position);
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

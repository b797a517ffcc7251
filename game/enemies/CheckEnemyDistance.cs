using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// Turns a patrolling soldier into a hunter. While it has no target the patrol runs and, at every check (see
/// <see cref="CheckTimer"/>), it looks for the nearest object carrying one of <see cref="attackerTag"/> within
/// <see cref="range"/>. A target inside the range stops the patrol: the soldier runs at it on the navigation mesh,
/// hands it to its turret (which turns it and fires) and switches between firing on the move and firing standing
/// once close. A target that leaves the range or is switched off sends it back to its patrol.
/// </summary>
public sealed class CheckEnemyDistance : Behaviour
{
    /// <summary>How close the soldier comes in an attack.</summary>
    public const float AttackStoppingDistance = 5f;

    /// <summary>A target that moved less than this since the last plan is chased along the same path.</summary>
    public const float ReplanDistance = 0.5f;

    public float range;

    public List<string> attackerTag = [];

    public SceneObject? currentTarget;

    /// <summary>The left-hand IK goal while attacking.</summary>
    public Transform? fireIkPoint;

    /// <summary>The last measured distance to the target, for inspection.</summary>
    public float distance;

    private Animator? anim;
    private NavAgent? agent;
    private CheckTimer _check;
    private bool once;
    private bool moveTowardsTarget;
    private Vector3 _planned;
    private bool _hasPlan;

    public bool Attacking => once && moveTowardsTarget;

    protected override void Start()
    {
        once = false;
        _check.Reset();
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
    }

    protected override void OnDisable()
    {
        currentTarget = null;
        // A switched-off hunter must not leave its gun firing on its own.
        if (GetComponent<SimpleTurret>() is { } turret)
            turret.Enabled = false;
    }

    protected override void Update()
    {
        if (_check.Tick(Time.DeltaTime))
        {
            if (SceneObject.Exists(currentTarget))
            {
                distance = Vector3.Distance(currentTarget!.Transform.Position, Transform.Position);
                if (distance > range)
                {
                    if (once)
                    {
                        once = false;
                        TargetLost();
                    }
                }
                else if (!once)
                {
                    once = true;
                    AttackTarget();
                }
            }
            else
            {
                TargetLost();
            }
        }

        if (currentTarget is not null && SceneObject.Exists(currentTarget) && !currentTarget.ActiveInHierarchy)
            TargetLost();

        if (agent is { Enabled: true } && EnemyParts.IsLive(currentTarget) && moveTowardsTarget)
            Pursue(currentTarget!.Transform.Position);
    }

    public void TargetLost()
    {
        currentTarget = null;
        moveTowardsTarget = false;
        _hasPlan = false;
        if (agent is not null)
        {
            agent.StoppingDistance = 0f;
            agent.Enabled = true;
        }
        if (GetComponent<SimpleTurret>() is { } turret)
            turret.Enabled = false;
        if (GetComponent<EnemyPatrolling>() is { } patrol)
            patrol.Enabled = true;
        FindNewTarget();
        once = false;
    }

    public void AttackTarget()
    {
        moveTowardsTarget = true;
        if (agent is not null)
            agent.StoppingDistance = AttackStoppingDistance;
        if (GetComponent<IKControl>() is { } ik)
            ik.IKPoints.leftHand = fireIkPoint;
        anim?.Play(SoldierStates.Fire);
        if (GetComponent<EnemyPatrolling>() is { } patrol)
            patrol.Enabled = false;
        if (GetComponent<SimpleTurret>() is { } turret && currentTarget is not null)
        {
            turret.Target = currentTarget.Transform;
            turret.Enabled = true;
        }
    }

    public void FindNewTarget()
    {
        currentTarget = null;
        currentTarget = EnemyParts.Nearest(attackerTag, Transform.Position, range, EnemyParts.Owner(Transform));
    }

    private void Pursue(Vector3 target)
    {
        // Planning a path costs a search; a target standing still keeps the path it has.
        if (!_hasPlan || Vector3.DistanceSquared(target, _planned) > ReplanDistance * ReplanDistance)
        {
            _planned = target;
            _hasPlan = true;
            agent!.SetDestination(target);
        }
        if (anim is null)
            return;
        var remaining = agent!.RemainingDistance;
        var stopping = agent.StoppingDistance;
        var state = anim.GetCurrentState().Name;
        if (remaining <= stopping && state == SoldierStates.Fire)
            anim.Play(SoldierStates.StandFire);
        else if (remaining > stopping && state == SoldierStates.StandFire)
            anim.Play(SoldierStates.Fire);
    }
}

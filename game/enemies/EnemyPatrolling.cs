namespace Defuse.Game.Enemies;

/// <summary>
/// Walks a soldier between its waypoints on the navigation mesh. Every think time (a random span between
/// <see cref="AiDelayMin"/> and <see cref="AiDelayMax"/>) it decides afresh, with equal chance, to walk or to stand,
/// and sets the left-hand IK point that goes with the pose. The hunter disables it during an attack.
/// </summary>
public sealed class EnemyPatrolling : Behaviour
{
    /// <summary>A walking soldier this close to its waypoint heads for the next.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Seconds before a waypoint that could not be reached is tried again.</summary>
    public const float RetryDelay = 1f;

    private Animator? anim;

    public float AiDelayMax = 10f;

    public float AiDelayMin = 1f;

    public string WalkPose = SoldierStates.Walk;

    public string IdlePose = SoldierStates.Idle;

    /// <summary>Element 0: the left-hand IK goal while idle; element 1: while walking.</summary>
    public List<Transform> ikPoints = [];

    /// <summary>The current decision: 0 walk, 1 idle.</summary>
    public int state;

    private float timethink;

    public List<Transform> points = [];

    private int destPoint;

    private NavAgent? agent;
    private float _retryAt = float.NegativeInfinity;

    public float ThinkTimeLeft => timethink;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        GotoNextPoint();
    }

    protected override void Update()
    {
        if (timethink <= 0f)
        {
            timethink = Rng.Range(AiDelayMin, AiDelayMax);
            state = Rng.Range(0, 2);
        }
        else
        {
            timethink -= Time.DeltaTime;
        }

        if (state == 1)
        {
            SetLeftHand(0);
            anim?.Play(IdlePose);
            if (agent is not null)
                agent.Velocity = Vector3.Zero;
        }
        else if (state == 0)
        {
            SetLeftHand(1);
            anim?.Play(WalkPose);
            if (agent is not null && !agent.PathPending && agent.RemainingDistance < ArriveDistance && Time.GameTime >= _retryAt)
                GotoNextPoint();
        }
    }

    public void GotoNextPoint()
    {
        if (points.Count == 0 || agent is null)
            return;
        var point = points[Math.Clamp(destPoint, 0, points.Count - 1)];
        // A waypoint off the mesh fails to plan; waiting a moment keeps that from costing a search every frame.
        if (point is null || !agent.SetDestination(point.Position))
            _retryAt = Time.GameTime + RetryDelay;
        destPoint = Rng.Range(0, points.Count);
    }

    private void SetLeftHand(int index)
    {
        if (index < ikPoints.Count && GetComponent<IKControl>() is { } ik)
            ik.IKPoints.leftHand = ikPoints[index];
    }
}

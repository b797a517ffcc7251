namespace Defuse.Game.Enemies;

/// <summary>
/// A soldier that rolls out the first time the player comes within <see cref="range"/> and comes up shooting
/// <see cref="RollSeconds"/> later: it shows its weapon (<see cref="turret"/>) and switches its limb IK on. When the
/// player leaves it hides the weapon and goes idle; when the player returns it shows the weapon again without rolling.
/// While it tumbles its body leaves its standing capsule, so <see cref="rollingBody"/>, the ball the roll sweeps, is
/// switched on for as long as the roll plays.
/// </summary>
public sealed class EnemyRollAI : Behaviour
{
    public const float RollSeconds = 1.7f;

    /// <summary>The weapon object, active only while the soldier shoots.</summary>
    public SceneObject? turret;

    /// <summary>The hit box of the tumbling body, on only while the roll plays; none leaves the standing capsule alone.</summary>
    public Collider? rollingBody;

    private Animator? anim;

    public float range;

    private int count;
    private bool once;
    private bool onetime;

    /// <summary>The last measured distance to the player, for inspection.</summary>
    public float distance;

    public bool Rolled => once;

    public bool CameUp => onetime;

    protected override void Start()
    {
        once = false;
        onetime = false;
        count = 0;
        EnemyParts.TagUntagged(SceneObject);
        anim = GetComponent<Animator>();
        // Made switched on, so its shape is built with the level and not in the middle of the fight.
        if (rollingBody is not null)
            rollingBody.Enabled = false;
    }

    protected override void Update()
    {
        if (rollingBody is { Enabled: true } && anim is not null && !anim.IsInState(SoldierStates.Roll))
            rollingBody.Enabled = false;
        count++;
        if (count % EnemyParts.CheckEvery != 0)
            return;
        var player = EnemyParts.Player;
        if (!EnemyParts.IsLive(player))
        {
            // A player that is switched off is out of reach: the weapon goes down, as when the player walks away.
            Withdraw();
            return;
        }
        var target = player!.Transform;
        distance = Vector3.Distance(target.Position, Transform.Position);
        if (distance > range)
        {
            Withdraw();
            EnemyParts.FaceYaw(Transform, target.Position);
        }
        else if (distance < range)
        {
            if (once)
            {
                if (onetime && turret is { ActiveSelf: false })
                    Shoot();
            }
            else if (!onetime)
            {
                once = true;
                Roll();
            }
            EnemyParts.FaceYaw(Transform, target.Position);
        }
    }

    public void Roll()
    {
        anim?.Play(SoldierStates.Roll);
        if (rollingBody is not null)
            rollingBody.Enabled = true;
        Invoke(Shoot, RollSeconds);
    }

    public void Shoot()
    {
        onetime = true;
        anim?.Play(SoldierStates.Shoot);
        turret?.SetActive(true);
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = true;
    }

    private void Withdraw()
    {
        if (turret is not { ActiveSelf: true })
            return;
        turret.SetActive(false);
        anim?.Play(SoldierStates.Idle);
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = false;
    }
}

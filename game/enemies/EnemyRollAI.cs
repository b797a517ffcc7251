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

    private CheckTimer _check;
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
        _check.Reset();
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
        if (!_check.Tick(Time.DeltaTime))
            return;
        switch (EnemyParts.WatchPlayer(Transform, range, ref distance))
        {
            case PlayerReach.Gone or PlayerReach.Outside:
                // A player that is switched off is out of reach too: the weapon goes down, as when the player walks away.
                Withdraw();
                break;
            case PlayerReach.Inside when once:
                if (onetime && turret is { ActiveSelf: false })
                    Shoot();
                break;
            case PlayerReach.Inside when !onetime:
                once = true;
                Roll();
                break;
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

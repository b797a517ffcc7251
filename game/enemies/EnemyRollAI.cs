namespace Defuse.Game.Enemies;

/// <summary>
/// A soldier that rolls out the first time the player comes within <see cref="range"/> and comes up shooting
/// <see cref="RollSeconds"/> later: it shows its weapon (<see cref="turret"/>) and switches its limb IK on. When the
/// player leaves it hides the weapon and goes idle; when the player returns it shows the weapon again without rolling.
/// </summary>
public sealed class EnemyRollAI : Behaviour
{
    public const float RollSeconds = 1.7f;

    /// <summary>The weapon object, active only while the soldier shoots.</summary>
    public SceneObject? turret;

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
    }

    protected override void Update()
    {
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
        anim?.Play("Roll");
        Invoke(nameof(Shoot), RollSeconds);
    }

    public void Shoot()
    {
        onetime = true;
        anim?.Play("Shoot");
        turret?.SetActive(true);
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = true;
    }

    private void Withdraw()
    {
        if (turret is not { ActiveSelf: true })
            return;
        turret.SetActive(false);
        anim?.Play("Idle");
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = false;
    }
}

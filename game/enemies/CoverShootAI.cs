using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// A soldier behind cover. While the player is within <see cref="range"/> it repeats a cycle: duck (no hit collider,
/// no fire) for <see cref="ForStandWait"/>, stand up, aim for <see cref="ShootStartWait"/>, fire for
/// <see cref="ShootStopWait"/>, duck again. It can be hit only while it fires (and before its first cycle).
/// </summary>
public sealed class CoverShootAI : Behaviour
{
    public float ForStandWait = 2f;

    public float ShootStartWait = 1.3f;

    public float ShootStopWait = 3f;

    public float range;

    /// <summary>Between standing up and aiming.</summary>
    private const float RiseWait = 0.1f;

    private SceneObject? currentTarget;
    private WaitSeconds? _standWait;
    private WaitSeconds? _riseWait;
    private WaitSeconds? _aimWait;
    private WaitSeconds? _fireWait;
    private Animator? anim;
    private int count;
    private bool once;

    /// <summary>The last measured distance to the player, for inspection.</summary>
    public float distance;

    public bool InCycle => once;

    protected override void Start()
    {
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
                TargetLost();
            return;
        }
        var target = player!.Transform;
        distance = Vector3.Distance(target.Position, Transform.Position);
        if (distance > range)
        {
            if (once)
                TargetLost();
            EnemyParts.FaceYaw(Transform, target.Position);
        }
        else if (distance < range)
        {
            if (!once)
            {
                once = true;
                StartRoutine(Shooting());
            }
            EnemyParts.FaceYaw(Transform, target.Position);
        }
    }

    public void TargetLost()
    {
        if (GetComponent<SimpleTurret>() is { } turret)
            turret.Enabled = false;
        if (GetComponent<IKControl>() is { } ik)
            ik.ikActive = false;
        once = false;
        StopAllRoutines();
        // Broken off while ducked, the soldier would otherwise stay unhittable until a later cycle fires.
        if (GetComponent<CapsuleCollider>() is { } body)
            body.Enabled = true;
        anim?.Play("Idle");
    }

    /// <summary>The cycle, repeated until the routine is stopped; one routine and its waits serve every cycle.</summary>
    public IEnumerator Shooting()
    {
        while (true)
        {
            var ik = GetComponent<IKControl>();
            var turret = GetComponent<SimpleTurret>();
            var body = GetComponent<CapsuleCollider>();

            if (ik is not null)
                ik.ikActive = false;
            anim?.Play("Sit");
            if (turret is not null)
            {
                turret.Target = null;
                turret.Enabled = false;
            }
            if (body is not null)
                body.Enabled = false;
            yield return Cached(ref _standWait, ForStandWait);

            anim?.Play("Stand");
            yield return Cached(ref _riseWait, RiseWait);

            anim?.Play("Shoot");
            if (ik is not null)
                ik.ikActive = true;
            yield return Cached(ref _aimWait, ShootStartWait);

            if (turret is not null && currentTarget is not null)
            {
                turret.Target = currentTarget.Transform;
                turret.Enabled = true;
            }
            if (body is not null)
                body.Enabled = true;
            yield return Cached(ref _fireWait, ShootStopWait);
        }
    }

    /// <summary>A wait of <paramref name="seconds"/>, made again only when the length was changed.</summary>
    private static WaitSeconds Cached(ref WaitSeconds? slot, float seconds) =>
        slot is { } wait && wait.Seconds == seconds ? wait : slot = Wait.Seconds(seconds);
}

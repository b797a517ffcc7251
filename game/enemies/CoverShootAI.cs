using Defuse.Fps.Weapons;

namespace Defuse.Game.Enemies;

/// <summary>
/// A soldier behind cover. While the player is within <see cref="range"/> it repeats a cycle: duck (no fire) for
/// <see cref="ForStandWait"/>, stand up, aim for <see cref="ShootStartWait"/>, fire for <see cref="ShootStopWait"/>,
/// duck again. Its hit box follows what is drawn: the whole capsule from the moment it stands up until it ducks
/// again, and only <see cref="duckedBody"/> (the hunched shape, which the cover hides) while it is down, so a shot
/// over the cover passes above its head but a player who sees it can hit it.
/// </summary>
public sealed class CoverShootAI : Behaviour
{
    public float ForStandWait = 2f;

    public float ShootStartWait = 1.3f;

    public float ShootStopWait = 3f;

    public float range;

    /// <summary>The hit box of the soldier hunched behind its cover, on only while it is ducked; none leaves it unhittable then.</summary>
    public Collider? duckedBody;

    /// <summary>Between standing up and aiming.</summary>
    private const float RiseWait = 0.1f;

    private SceneObject? currentTarget;
    private WaitSeconds? _standWait;
    private WaitSeconds? _riseWait;
    private WaitSeconds? _aimWait;
    private WaitSeconds? _fireWait;
    private Animator? anim;
    private CheckTimer _check;
    private bool once;

    /// <summary>The last measured distance to the player, for inspection.</summary>
    public float distance;

    public bool InCycle => once;

    protected override void Start()
    {
        EnemyParts.TagUntagged(SceneObject);
        anim = GetComponent<Animator>();
        currentTarget = EnemyParts.Player;
        // Made switched on, so its shape is built with the level and not when the soldier first ducks.
        HitStanding(GetComponent<CapsuleCollider>());
    }

    protected override void Update()
    {
        if (!_check.Tick(Time.DeltaTime) || currentTarget is null)
            return;
        switch (EnemyParts.WatchPlayer(Transform, range, ref distance))
        {
            case PlayerReach.Gone or PlayerReach.Outside when once:
                TargetLost();
                break;
            case PlayerReach.Inside when !once:
                once = true;
                StartRoutine(Shooting());
                break;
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
        // Broken off while ducked, it stands idle, and is hit as it is drawn.
        HitStanding(GetComponent<CapsuleCollider>());
        anim?.Play(SoldierStates.Idle);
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
            anim?.Play(SoldierStates.Sit);
            if (turret is not null)
            {
                turret.Target = null;
                turret.Enabled = false;
            }
            HitDucked(body);
            yield return Cached(ref _standWait, ForStandWait);

            // Rising, it shows above its cover: hit as it is drawn from here until it ducks again.
            anim?.Play(SoldierStates.Stand);
            HitStanding(body);
            yield return Cached(ref _riseWait, RiseWait);

            anim?.Play(SoldierStates.Shoot);
            if (ik is not null)
                ik.ikActive = true;
            yield return Cached(ref _aimWait, ShootStartWait);

            if (turret is not null && currentTarget is not null)
            {
                turret.Target = currentTarget.Transform;
                turret.Enabled = true;
            }
            yield return Cached(ref _fireWait, ShootStopWait);
        }
    }

    private void HitDucked(CapsuleCollider? body)
    {
        if (body is not null)
            body.Enabled = false;
        if (duckedBody is not null)
            duckedBody.Enabled = true;
    }

    private void HitStanding(CapsuleCollider? body)
    {
        if (body is not null)
            body.Enabled = true;
        if (duckedBody is not null)
            duckedBody.Enabled = false;
    }

    /// <summary>A wait of <paramref name="seconds"/>, made again only when the length was changed.</summary>
    private static WaitSeconds Cached(ref WaitSeconds? slot, float seconds) =>
        slot is { } wait && wait.Seconds == seconds ? wait : slot = Wait.Seconds(seconds);
}

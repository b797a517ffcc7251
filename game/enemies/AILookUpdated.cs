using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// The look-and-shoot aim of an enemy gun: picks the nearest object carrying one of <see cref="TargetTag"/> within
/// <see cref="Distance"/>, turns toward the middle of its body every physics step and pulls the trigger of the
/// <see cref="FireHandler"/> on the same object once it faces the target closely enough, the line from the muzzle to
/// the body is clear and the aim delay after spotting it has passed; the spread widens with range and the target's
/// crossing speed (see <see cref="Marksmanship"/>). A pick is kept for <see cref="HoldSeconds"/> and then searched
/// for again.
/// </summary>
public sealed class AILookUpdated : Behaviour
{
    /// <summary>How long a target is kept before the nearest is looked for again.</summary>
    public const float HoldSeconds = 3f;

    /// <summary>How often a search runs while nothing is in reach; the tag lists are not walked every step.</summary>
    public const float SearchInterval = 0.25f;

    /// <summary>The fire cone: the cosine of the largest angle between the gun's forward and the target.</summary>
    public const float FacingToFire = 0.9f;

    public List<string> TargetTag = [Tags.Enemy];

    public float Distance = 1000f;

    public SceneObject? target;

    private float timeAIattack;
    private float _nextSearch = float.NegativeInfinity;
    private FireHandler? player;
    private Marksmanship _aim;

    public FireHandler? Gun => player;

    /// <summary>The game time from which it may fire at what it sees now.</summary>
    public float ReadyAt => _aim.ReadyAt;

    protected override void Start() => player = GetComponent<FireHandler>();

    protected override void PhysicsStep()
    {
        var now = Time.GameTime;
        if (target is not null && !EnemyParts.IsLive(target))
        {
            // A destroyed or switched-off target (a player behind a popup, in the puzzle or dead) is not shot at.
            target = null;
        }
        if (target is not null)
        {
            Engage(target.Transform, now);
            if (now > timeAIattack + HoldSeconds)
                target = null;
            return;
        }
        if (now < _nextSearch)
            return;
        _nextSearch = now + SearchInterval;
        var own = EnemyParts.Owner(Transform);
        var found = EnemyParts.Nearest(TargetTag, Transform.Position, Distance, own);
        if (found is null)
            return;
        target = found;
        timeAIattack = now;
    }

    private void Engage(Transform body, float now)
    {
        var aim = Marksmanship.AimPoint(body);
        var toTarget = aim - Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f)
            return;
        var look = MathUtil.LookRotation(toTarget);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, MathUtil.Clamp01(Time.FixedDeltaTime * 3f));
        if (player is null)
            return;
        var muzzle = (player.firePoint ?? SceneObject).Transform.Position;
        var clear = Marksmanship.ClearLine(muzzle, aim, body, EnemyParts.Owner(Transform));
        var scale = DifficultyScale.Current;
        var ready = _aim.Track(body, aim, clear, now, scale.Delay);
        if (ready && Vector3.Dot(Vector3.Normalize(toTarget), Transform.Forward) > FacingToFire)
            player.Shoot(_aim.Spread(player.spread, scale.Spread, muzzle, aim));
    }
}

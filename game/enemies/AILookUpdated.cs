using Defuse.Game.State;

namespace Defuse.Game.Enemies;

/// <summary>
/// The look-and-shoot aim of an enemy gun: picks the nearest object carrying one of <see cref="TargetTag"/> within
/// <see cref="Distance"/>, turns toward it every physics step and pulls the trigger of the <see cref="FireHandler"/>
/// on the same object once it faces the target closely enough. A pick is kept for <see cref="HoldSeconds"/> and
/// then searched for again.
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

    public FireHandler? Gun => player;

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
            Engage(target.Transform.Position);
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

    private void Engage(Vector3 aim)
    {
        var toTarget = aim - Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f)
            return;
        var look = MathUtil.LookRotation(toTarget);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, MathUtil.Clamp01(Time.FixedDeltaTime * 3f));
        if (Vector3.Dot(Vector3.Normalize(toTarget), Transform.Forward) > FacingToFire)
            player?.Shoot();
    }
}

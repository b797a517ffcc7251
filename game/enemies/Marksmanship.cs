namespace Defuse.Game.Enemies;

/// <summary>
/// How well one enemy gun shoots at what it fights: it holds fire until the line from its muzzle to the target's body
/// is clear, waits an aim delay each time it spots the target afresh, and spreads its shots wider with range and with
/// the target's speed across the line of fire. Each gun keeps one (a mutable struct in a field) and calls
/// <see cref="Track"/> every step it has a target.
/// </summary>
/// <remarks>
/// The numbers are set against the player's body, a capsule 0.7 m wide and 1.8 m tall, and a soldier of the maps'
/// own 4 degrees, whose shots fly level at its shoulder. Within <see cref="CloseRange"/> the cone keeps that size, and
/// a soldier in the same room is as dangerous as its stats say: at 5 m nearly every shot at a still player lands.
/// Beyond it the cone grows by <see cref="SpreadGrowth"/> a metre, so a still player is hit by about two shots in
/// five at 10 m, one in five at 15 m and one in fifty at 30 m (seeded, 120 shots each). Soldiers take a player on
/// from 14 to 24 m, so the first shots of a fight mostly miss and a person has time to find cover or answer; far off
/// a soldier is a warning, and the player's rifle outranges it. A player strafing at 5 m/s takes about half as many
/// hits at 10 and 15 m, and a third at 5 m: moving is how a person wins a fight at close quarters.
/// </remarks>
public struct Marksmanship
{
    /// <summary>Metres within which a gun keeps its own spread: across a room it is as accurate as its stats say.</summary>
    public const float CloseRange = 8f;

    /// <summary>
    /// The spread's growth for each metre beyond <see cref="CloseRange"/>, as a share of the gun's own: twice as wide
    /// at 28 m. A steady hand at arm's length is not steady at the far end of a hall.
    /// </summary>
    public const float SpreadGrowth = 0.05f;

    /// <summary>
    /// How far behind a crossing target the aim trails, in seconds of its movement: a player running across the line
    /// at 5 m/s draws 1 m of extra scatter at the body, a little more than the body is wide, which about halves the
    /// hits. Only movement across the line counts: a player who runs straight at the gun is as easy a mark as one
    /// standing still.
    /// </summary>
    public const float TrailSeconds = 0.2f;

    /// <summary>Crossing speeds above this (a teleport, a respawn) count as this, in metres a second.</summary>
    public const float MaxCrossingSpeed = 10f;

    /// <summary>The widest cone a gun ever fires in, in degrees.</summary>
    public const float MaxSpread = 60f;

    /// <summary>The aim delay after spotting the target, drawn between these, in seconds: a person notices a shooter and reacts in about that time.</summary>
    public const float MinAimDelay = 0.6f;

    public const float MaxAimDelay = 1f;

    /// <summary>A target out of sight for longer than this is spotted afresh when it shows again, with a new aim delay.</summary>
    public const float SightMemory = 0.5f;

    private static readonly List<RaycastHit> Hits = [];

    private Transform? _target;
    private Vector3 _lastAim;
    private float _lastSample;
    private Vector3 _velocity;
    private bool _seen;
    private float _lastSeen;
    private float _readyAt;

    /// <summary>The game time from which the gun may fire at the target it sees; meaningless before it has seen one.</summary>
    public readonly float ReadyAt => _readyAt;

    /// <summary>
    /// One step with <paramref name="target"/> in hand: follows its movement, notes whether it is seen
    /// (<paramref name="clear"/>) and, on spotting it afresh, draws the aim delay (times <paramref name="delayScale"/>).
    /// True when the gun may fire now.
    /// </summary>
    public bool Track(Transform target, Vector3 aimPoint, bool clear, float now, float delayScale)
    {
        if (_target != target)
        {
            _target = target;
            _seen = false;
            _velocity = Vector3.Zero;
            _lastAim = aimPoint;
            _lastSample = now;
        }
        else if (now - _lastSample > 1e-4f)
        {
            _velocity = (aimPoint - _lastAim) / (now - _lastSample);
            _lastAim = aimPoint;
            _lastSample = now;
        }
        if (!clear)
            return false;
        if (!_seen || now - _lastSeen > SightMemory)
        {
            var scale = float.IsFinite(delayScale) && delayScale > 0f ? delayScale : 1f;
            _readyAt = now + Rng.Range(MinAimDelay, MaxAimDelay) * scale;
        }
        _seen = true;
        _lastSeen = now;
        return now >= _readyAt;
    }

    /// <summary>
    /// The cone in degrees for a shot from <paramref name="muzzle"/> at <paramref name="aimPoint"/>: the gun's own
    /// <paramref name="baseSpread"/> widened with range, plus the scatter of the target's crossing movement, all times
    /// <paramref name="scale"/>.
    /// </summary>
    public readonly float Spread(float baseSpread, float scale, Vector3 muzzle, Vector3 aimPoint)
    {
        var line = aimPoint - muzzle;
        var distance = line.Length();
        if (!float.IsFinite(distance) || distance < 0.05f)
            return MathF.Max(0f, baseSpread * scale);
        var along = line / distance;
        var crossing = _velocity - along * Vector3.Dot(_velocity, along);
        var crossingSpeed = float.IsFinite(crossing.X + crossing.Y + crossing.Z) ? MathF.Min(crossing.Length(), MaxCrossingSpeed) : 0f;
        return Cone(MathF.Max(0f, baseSpread), scale, distance, crossingSpeed);
    }

    /// <summary>The cone in degrees at <paramref name="distance"/> for a target crossing at <paramref name="crossingSpeed"/>.</summary>
    public static float Cone(float baseSpread, float scale, float distance, float crossingSpeed)
    {
        var angle = baseSpread * (1f + MathF.Max(0f, distance - CloseRange) * SpreadGrowth);
        // The trail is a distance at the body, the same near or far, so near at hand it costs more degrees.
        var trail = MathF.Atan(crossingSpeed * TrailSeconds / MathF.Max(distance, 1f)) * MathUtil.Rad2Deg;
        var s = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        return MathF.Min((angle + trail) * s, MaxSpread);
    }

    /// <summary>Where a gun aims on <paramref name="target"/>: the middle of its collider, else its position.</summary>
    public static Vector3 AimPoint(Transform target)
    {
        var collider = target.SceneObject.GetComponent<Collider>();
        if (collider is not { Enabled: true, IsInWorld: true })
            return target.Position;
        var (min, max) = collider.Bounds;
        return (min + max) / 2f;
    }

    /// <summary>
    /// Whether a ray from <paramref name="muzzle"/> to <paramref name="aimPoint"/> meets <paramref name="target"/>
    /// (or nothing) before anything else, passing through the shooter's own <paramref name="own"/> hierarchy.
    /// </summary>
    public static bool ClearLine(Vector3 muzzle, Vector3 aimPoint, Transform target, Transform own)
    {
        var line = aimPoint - muzzle;
        var distance = line.Length();
        if (!float.IsFinite(distance))
            return false;
        if (distance < 1e-3f)
            return true;
        Physics.RaycastAll(muzzle, line / distance, Hits, distance + 0.05f);
        var clear = true;
        for (var i = 0; i < Hits.Count; i++)
        {
            var seen = Hits[i].Collider.Transform;
            if (seen.IsChildOf(own))
                continue;
            clear = seen.IsChildOf(target);
            break;
        }
        Hits.Clear();
        return clear;
    }
}

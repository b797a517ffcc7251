namespace Defuse.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the runtime's navigation grid: it accelerates, brakes to arrive at its
/// stopping distance, slows for sharp corners, turns to face where it goes, follows the surface height and
/// keeps clear of other agents and of <see cref="NavObstacle"/>s. It moves in <see cref="Update"/> by game
/// time, so it stands still while the time scale is 0 and while it is disabled.
/// A path is planned inside <see cref="SetDestination"/> when the frame's budget of searches allows (see
/// <see cref="NavigationService.PathBudget"/>); otherwise <see cref="PathPending"/> is true until its turn comes
/// in a later frame, and the agent follows the path it had meanwhile. A destination that barely moved keeps
/// the path it has.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>How far ahead in seconds agents look for someone to steer around.</summary>
    private const float AvoidHorizon = 1.5f;

    /// <summary>Extra clearance agents try to keep between each other when passing.</summary>
    private const float AvoidMargin = 0.15f;

    /// <summary>Others whose feet are this far above or below do not count: they are on another floor.</summary>
    private const float SameFloorHeight = 2f;

    /// <summary>A new destination closer than this to the one the path was planned for keeps the path.</summary>
    public const float ReplanDistance = 0.25f;

    /// <summary>... or closer than this share of the distance still to walk, whichever is more.</summary>
    public const float ReplanShare = 0.05f;

    private readonly NavPath _path = new();
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _baseOffset;
    private Vector3 _requested;
    /// <summary>The destination the current path (or the search waiting) was asked for.</summary>
    private Vector3 _planned;
    private bool _pending;
    private NavigationService? _service;
    private Vector3 _velocity;
    private Vector3 _desired;
    private bool _velocitySet;
    private bool _hasPath;
    private int _corner;
    private float _remaining;
    private bool _warned;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => _speed; set => _speed = Checked(value, _speed, nameof(Speed)); }

    /// <summary>How fast the velocity may change, in metres per second squared; also how hard it brakes.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Checked(value, _acceleration, nameof(Acceleration)); }

    /// <summary>How fast the agent turns to face its movement, in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Checked(value, _angularSpeed, nameof(AngularSpeed)); }

    /// <summary>The agent stops once the remaining distance along its path is this short.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Checked(value, _stoppingDistance, nameof(StoppingDistance)); }

    /// <summary>The agent's radius for keeping clear of others. Walls are kept clear by the grid's own bake radius.</summary>
    public float Radius { get => _radius; set => _radius = Checked(value, _radius, nameof(Radius)); }

    /// <summary>How far the object's position sits above the surface it walks on.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            if (float.IsFinite(value))
                _baseOffset = value;
            else
                Log.Warn($"{this}: base offset {value} is not a number; keeping {_baseOffset}.");
        }
    }

    /// <summary>Whether the agent turns its object to face its movement (only about the vertical axis).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Whether the agent slows down to arrive at the end of its path rather than run past it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>A stopped agent brakes to a halt and keeps its path; clearing the flag sets it going again.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// Where the agent is heading: the end of its path (the reachable point closest to the target for a
    /// partial path), or the last target asked for when it has none or a new one waits to be planned.
    /// Setting it is <see cref="SetDestination"/>.
    /// </summary>
    public Vector3 Destination
    {
        get => _hasPath && !_pending ? _path.End : _requested;
        set => SetDestination(value);
    }

    /// <summary>True while the agent waits for its turn to plan the path to its latest destination.</summary>
    public bool PathPending => _pending;

    /// <summary>In the navigation service's queue (a cancelled request stays there until its turn).</summary>
    internal bool Waiting { get; set; }

    public bool HasPath => _hasPath;

    public NavPathStatus PathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The path being followed. Read it; plan with <see cref="SetDestination"/>.</summary>
    public NavPath Path => _path;

    /// <summary>The distance left along the path from where the agent stands; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>
    /// The agent's current velocity. Setting it replaces the velocity for the next step, so setting it to zero
    /// stops the agent at once (the path is kept, and it speeds up again from rest unless it is set again).
    /// </summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!NavGrid.IsFinite(value))
            {
                Log.Warn($"{this}: velocity {value} is not a number; ignored.");
                return;
            }
            _velocity = new Vector3(value.X, 0f, value.Z);
            _velocitySet = true;
        }
    }

    /// <summary>The velocity the agent would like to have this frame, after steering around others.</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The grid the agent walks on, or null when none is baked for the current scene.</summary>
    public NavGrid? Grid => Service?.Grid;

    private NavigationService? Service => _service ??= SceneObjectOrNull is { } o ? NavigationService.For(o.Runtime) : null;

    private Vector3 Foot => Transform.Position - new Vector3(0f, _baseOffset, 0f);

    /// <summary>
    /// Plans a path from where the agent stands to <paramref name="target"/>, now or, when this frame's searches
    /// are spent, in a later frame (<see cref="PathPending"/> until then). A target within
    /// <see cref="ReplanDistance"/> (or <see cref="ReplanShare"/> of the way left) of the one the path was planned
    /// for keeps the path. False when no path can be had: no grid, no point, or no walkable ground near the agent.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _requested = target;
        var grid = Grid;
        if (grid is null)
        {
            WarnOnce("has a destination but no navigation grid is baked for this scene");
            ResetPath();
            return false;
        }
        if (!NavGrid.IsFinite(target))
        {
            WarnOnce($"destination {target} is not a point");
            ResetPath();
            return false;
        }
        if (_pending)
        {
            // Already waiting: the search, when it runs, goes to the latest target.
            _planned = target;
            return true;
        }
        if (_hasPath && Vector3.Distance(target, _planned) <= MathF.Max(ReplanDistance, ReplanShare * _remaining))
            return true;
        _planned = target;
        if (!Service!.RequestPlan(this))
        {
            _pending = true;
            return true;
        }
        return Plan(grid);
    }

    /// <summary>The waiting search, run by the navigation service when the agent's turn comes.</summary>
    internal void PlanNow()
    {
        _pending = false;
        if (Grid is { } grid)
            Plan(grid);
        else
            ResetPath();
    }

    internal void CancelPending() => _pending = false;

    private bool Plan(NavGrid grid)
    {
        var foot = Foot;
        if (!grid.CalculatePath(foot, _planned, _path))
        {
            WarnOnce($"found no walkable ground near {foot} to start a path from");
            ResetPath();
            return false;
        }
        _warned = false;
        _hasPath = true;
        // The path starts where the agent stands, or where it would step back onto the grid.
        _corner = Flat(_path.Corners[0] - foot).Length() > 0.05f ? 0 : 1;
        _remaining = Remaining(foot);
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _pending = false;
        _path.Clear();
        _hasPath = false;
        _corner = 0;
        _remaining = 0f;
    }

    /// <summary>
    /// Moves the agent to a point at once, onto the walkable surface within a metre of it if there is one,
    /// dropping its path and velocity. False (the agent still moves) when no walkable ground is that close.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!NavGrid.IsFinite(position))
        {
            Log.Warn($"{this}: cannot warp to {position}.");
            return false;
        }
        ResetPath();
        _velocity = Vector3.Zero;
        _velocitySet = false;
        var hit = default(NavHit);
        var onGrid = Grid is { } grid && grid.SamplePosition(position, 1f, out hit);
        if (onGrid)
            position = hit.Position;
        else
            Log.Warn($"{this}: warped to {position}, which is not near the navigation grid.");
        Transform.Position = position + new Vector3(0f, _baseOffset, 0f);
        return onGrid;
    }

    internal override void Attached() => SceneObject.Runtime.Set<NavAgent>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<NavAgent>().Remove(this);

    protected internal override void OnDisable()
    {
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _velocitySet = false;
    }

    protected internal override void Update()
    {
        // Searches that waited run before anyone moves or asks this frame.
        Service?.BeginFrame();
        var dt = Time.DeltaTime;
        if (dt <= 0f)
            return;
        var grid = Grid;
        var foot = Foot;

        Vector3 velocity;
        if (_velocitySet)
        {
            velocity = _velocity;
            _velocitySet = false;
            _desired = velocity;
        }
        else
        {
            _desired = Avoid(foot, Steer(foot));
            velocity = MathUtil.MoveTowards(_velocity, _desired, _acceleration * dt);
        }

        var move = velocity * dt;
        if (_hasPath && !IsStopped && _corner >= _path.CornerCount - 1)
        {
            // On the last leg never run past the point where the agent should stop.
            var left = MathF.Max(0f, Flat(_path.End - foot).Length() - MathF.Max(0f, _stoppingDistance - 0.005f));
            var length = move.Length();
            if (length > left)
            {
                move = length > 1e-6f ? move * (left / length) : Vector3.Zero;
                velocity = move / dt;
            }
        }

        var next = Separate(foot + move);
        if (grid is not null)
            next = Constrain(grid, foot, next, ref velocity);
        if (grid is not null && grid.SampleHeight(next, out var height))
            next.Y = height;
        else
            next.Y = foot.Y;
        Transform.Position = next + new Vector3(0f, _baseOffset, 0f);
        _velocity = velocity;

        if (UpdateRotation && Flat(velocity).LengthSquared() > 0.01f && _angularSpeed > 0f)
        {
            var facing = MathUtil.LookRotation(new Vector3(velocity.X, 0f, velocity.Z));
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, facing, _angularSpeed * dt);
        }

        if (_hasPath)
        {
            Advance(next, velocity.Length() * dt);
            _remaining = Remaining(next);
        }
    }

    /// <summary>The velocity that follows the path: towards the next corner, braking for the end and for sharp turns.</summary>
    private Vector3 Steer(Vector3 foot)
    {
        if (!_hasPath || IsStopped || _path.CornerCount == 0)
            return Vector3.Zero;
        Advance(foot, 0f);
        var remaining = Remaining(foot);
        if (remaining <= _stoppingDistance + 0.005f || BlockedAtEnd(foot))
            return Vector3.Zero;
        var corner = _path.Corners[_corner];
        var toCorner = Flat(corner - foot);
        var distance = toCorner.Length();
        if (distance < 1e-5f)
            return Vector3.Zero;
        var direction = toCorner / distance;
        var speed = _speed;
        if (AutoBraking)
            speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * MathF.Max(0f, remaining - _stoppingDistance)));
        if (_corner < _path.CornerCount - 1)
        {
            // Slow for the turn so the corner is not overshot into a wall: full speed straight on, half at a right angle.
            var onward = MathUtil.NormalizeSafe(Flat(_path.Corners[_corner + 1] - corner));
            var turn = MathUtil.Clamp(Vector3.Dot(direction, onward), -1f, 1f);
            var cornerSpeed = _speed * MathF.Max(0.2f, 0.5f + 0.5f * turn);
            speed = MathF.Min(speed, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * _acceleration * distance));
        }
        return direction * speed;
    }

    /// <summary>
    /// Bends the wanted velocity away from others the agent would pass too close to within the look-ahead,
    /// each weighted by how close and how soon. A head-on meeting turns both to their own right.
    /// </summary>
    private Vector3 Avoid(Vector3 foot, Vector3 desired)
    {
        var wanted = Flat(desired).Length();
        if (wanted < 1e-4f)
            return desired;
        var steer = Vector3.Zero;
        foreach (var other in SceneObject.Runtime.Set<NavAgent>())
        {
            if (other != this && other.IsActiveAndEnabled)
                steer += AvoidOne(foot, desired, other.Foot, other._radius, other._velocity);
        }
        foreach (var obstacle in SceneObject.Runtime.Set<NavObstacle>())
        {
            if (obstacle.Counts)
                steer += AvoidOne(foot, desired, obstacle.Transform.Position, obstacle.Radius, Vector3.Zero);
        }
        if (steer == Vector3.Zero)
            return desired;
        var bent = Flat(desired) + steer * wanted * 1.5f;
        return MathUtil.ClampMagnitude(bent, wanted);
    }

    private Vector3 AvoidOne(Vector3 foot, Vector3 desired, Vector3 otherFoot, float otherRadius, Vector3 otherVelocity)
    {
        if (MathF.Abs(otherFoot.Y - foot.Y) > SameFloorHeight)
            return Vector3.Zero;
        var rel = Flat(otherFoot - foot);
        var reach = _radius + otherRadius + AvoidMargin;
        var relVelocity = Flat(desired - otherVelocity);
        var speedSquared = relVelocity.LengthSquared();
        if (speedSquared < 1e-6f || rel.LengthSquared() > MathF.Pow(reach + MathF.Sqrt(speedSquared) * AvoidHorizon, 2f))
            return Vector3.Zero;
        var t = Vector3.Dot(rel, relVelocity) / speedSquared;
        if (t <= 0f || t > AvoidHorizon)
            return Vector3.Zero;
        var closest = rel - relVelocity * t;
        var miss = closest.Length();
        if (miss >= reach)
            return Vector3.Zero;
        var away = miss > 1e-3f
            ? -closest / miss
            : Vector3.Normalize(new Vector3(-relVelocity.Z, 0f, relVelocity.X));
        return away * ((1f - miss / reach) * (1f - t / AvoidHorizon));
    }

    /// <summary>Pushes a point out of every other agent and obstacle it overlaps; the agent moves only itself.</summary>
    private Vector3 Separate(Vector3 point)
    {
        var runtime = SceneObject.Runtime;
        for (var pass = 0; pass < 2; pass++)
        {
            var moved = false;
            foreach (var other in runtime.Set<NavAgent>())
            {
                if (other != this && other.IsActiveAndEnabled)
                    moved |= PushOut(ref point, other.Foot, other._radius);
            }
            foreach (var obstacle in runtime.Set<NavObstacle>())
            {
                if (obstacle.Counts)
                    moved |= PushOut(ref point, obstacle.Transform.Position, obstacle.Radius);
            }
            if (!moved)
                break;
        }
        return point;
    }

    private bool PushOut(ref Vector3 point, Vector3 other, float otherRadius)
    {
        if (MathF.Abs(other.Y - point.Y) > SameFloorHeight)
            return false;
        var rel = Flat(point - other);
        var reach = _radius + otherRadius;
        var distanceSquared = rel.LengthSquared();
        if (distanceSquared >= reach * reach)
            return false;
        var distance = MathF.Sqrt(distanceSquared);
        // Standing exactly on top of each other: step aside to the right of where the agent faces.
        var away = distance > 1e-4f ? rel / distance : Transform.Right with { Y = 0f };
        if (away.LengthSquared() < 1e-6f)
            away = Vector3.UnitX;
        point += Vector3.Normalize(away) * (reach - distance + 1e-4f);
        return true;
    }

    /// <summary>
    /// Keeps a step on the walkable grid: straight if the way is clear, else sliding along x or z, else not at all.
    /// An agent already off the grid moves freely so that it can get back on.
    /// </summary>
    private static Vector3 Constrain(NavGrid grid, Vector3 from, Vector3 to, ref Vector3 velocity)
    {
        if (!grid.IsWalkable(from))
            return to;
        var a = new Vector2(from.X, from.Z);
        if (grid.Trace(a, new Vector2(to.X, to.Z), out _))
            return to;
        if (grid.Trace(a, new Vector2(to.X, from.Z), out _))
        {
            velocity.Z = 0f;
            return to with { Z = from.Z };
        }
        if (grid.Trace(a, new Vector2(from.X, to.Z), out _))
        {
            velocity.X = 0f;
            return to with { X = from.X };
        }
        velocity = Vector3.Zero;
        return from;
    }

    /// <summary>Moves on to the next corner once the agent is at the current one.</summary>
    private void Advance(Vector3 foot, float stepLength)
    {
        var reach = 0.1f + stepLength;
        while (_corner < _path.CornerCount - 1 && Flat(_path.Corners[_corner] - foot).Length() <= reach)
            _corner++;
    }

    private float Remaining(Vector3 foot)
    {
        if (_path.CornerCount == 0)
            return 0f;
        var corners = _path.Corners;
        var i = Math.Min(_corner, corners.Count - 1);
        var total = Vector3.Distance(foot, corners[i]);
        for (; i < corners.Count - 1; i++)
            total += Vector3.Distance(corners[i], corners[i + 1]);
        return total;
    }

    /// <summary>
    /// True when someone already stands on the end of the path and the agent is up against them: it has
    /// arrived as far as it can, rather than push at them for ever.
    /// </summary>
    private bool BlockedAtEnd(Vector3 foot)
    {
        if (_corner < _path.CornerCount - 1)
            return false;
        var end = _path.End;
        foreach (var other in SceneObject.Runtime.Set<NavAgent>())
        {
            if (other != this && other.IsActiveAndEnabled && Blocks(foot, end, other.Foot, other._radius))
                return true;
        }
        foreach (var obstacle in SceneObject.Runtime.Set<NavObstacle>())
        {
            if (obstacle.Counts && Blocks(foot, end, obstacle.Transform.Position, obstacle.Radius))
                return true;
        }
        return false;
    }

    private bool Blocks(Vector3 foot, Vector3 end, Vector3 other, float otherRadius)
    {
        if (MathF.Abs(other.Y - foot.Y) > SameFloorHeight)
            return false;
        var reach = _radius + otherRadius;
        return Flat(end - other).Length() < reach && Flat(foot - other).Length() < reach + 0.05f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private float Checked(float value, float current, string name)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Log.Warn($"{this}: {name} {value} must be zero or more; keeping {current}.");
        return current;
    }

    private void WarnOnce(string message)
    {
        if (_warned)
            return;
        _warned = true;
        Log.Warn($"{this}: {message}.");
    }
}

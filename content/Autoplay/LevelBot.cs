using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Autoplay;

/// <summary>
/// A scripted player for a level in play. It reads the scene as a person's eyes would (where the enemies
/// stand, what is in the line of fire, the way through the map) but acts only through input: mouse motion to
/// look, W to walk, the left button to fire, R to reload, A and D to step aside, Left Shift to run. Call
/// <see cref="Tick"/> once before every frame.
/// </summary>
/// <remarks>
/// Its <see cref="AutoplayProfile"/> holds it to a person's limits: a reaction before it acts on a soldier it
/// sees, aim error, overshoot and turn rate, knowledge of only what it has seen and for only so long, steps aside
/// while fighting, and, when hurt under fire, backing off into cover or going for a health pickup.
/// </remarks>
public sealed class LevelBot
{
    /// <summary>Pixels of mouse motion per frame at most, as a hand would move it.</summary>
    private const float MaxPixelsPerFrame = 60f;

    /// <summary>The share of the aim error corrected each frame; the look is smoothed, so less than all of it.</summary>
    private const float AimGain = 0.35f;

    private const float FireConeDegrees = 2.5f;

    private const float WalkConeDegrees = 40f;

    private const float CloseInDistance = 12f;

    /// <summary>How much nearer the target being shot at counts when the bot picks whom to shoot.</summary>
    private const float StickToTarget = 0.6f;

    private const int StalemateFrames = 300, WanderFrames = 180;

    /// <summary>Frames of fire without harm before the bot looks past a target, and for how long it does.</summary>
    private const int GiveUpFrames = 240, IgnoreFrames = 480;

    /// <summary>Turrets count for nothing: a soldier this much farther away is still shot first.</summary>
    private const float TurretPenalty = 15f;

    /// <summary>Metres across the ground within which a hurt bot looks for cover: a few strides, all one crosses under fire.</summary>
    private const float CoverRadius = 8f;

    /// <summary>
    /// Metres of walking to a health pickup at most: about six seconds at a walk, as far as a person leaves a
    /// fight for one it knows of.
    /// </summary>
    private const float PickupReach = 25f;

    /// <summary>Seconds after a hit that the bot still counts itself under fire: the soldiers' bursts come about this far apart.</summary>
    private const float UnderFireSeconds = 1.5f;

    /// <summary>
    /// Frames in cover at least (two seconds: a breath, the reload heard to its end) and at most while nobody
    /// comes (five: then it looks for them itself).
    /// </summary>
    private const int CoverWaitFrames = 120, CoverGiveUpFrames = 300;

    /// <summary>
    /// Frames to reach cover (three seconds: a turn and eight metres at a run, with time to spare) or a pickup
    /// (seven: twenty-five metres) before the bot gives the spot up as out of its reach.
    /// </summary>
    private const int CoverFrames = 180, PickupFrames = 420;

    /// <summary>
    /// Frames after coming back from cover before the bot backs off again: it came back to fight, and a person
    /// who ran at every shot would never shoot back. Half a second between searches that found nothing.
    /// </summary>
    private const int CoverCooldownFrames = 360, SearchAgainFrames = 30;

    /// <summary>Frames of one step aside while fighting, half a second; the bot chooses each time whether to take the next.</summary>
    private const int StrafeFrames = 30;

    private readonly IInputScript _input;
    private readonly NavPath _path = new();
    private readonly List<DamageHandler> _handlers = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly List<SceneObject> _tagged = [];
    private Vector2 _degreesPerPixel;
    private bool _walking, _firing;
    private int _frame, _stuckCount, _sidestep;
    private Key _sidestepKey = Key.D;
    private Vector3 _lastPosition;
    private Vector3? _corner;
    private Vector3 _anchor, _wanderGoal;
    private float _lastHarm;
    private int _progressFrame, _wanderUntil, _wanders;

    /// <summary>The next point of the way the bot walks, if it walks.</summary>
    public Vector3? Corner => _corner;
    private int _calibration;
    private float _probeFrom, _probeYaw;
    private Vector2 _pendingRate;
    private DamageHandler? _target, _watched;
    private float _watchedHealth;
    private int _watchedSince;
    private readonly Dictionary<DamageHandler, int> _ignored = [];

    private readonly AutoplayProfile _profile;

    /// <summary>The soldier seen since <see cref="_sightedFrame"/>, and the frames before the bot acts on it.</summary>
    private DamageHandler? _sighted;
    private int _sightedFrame, _reactionFrames;

    /// <summary>Where each soldier was last seen, and when: all a limited player knows of those out of sight.</summary>
    private readonly Dictionary<DamageHandler, (Vector3 Position, int Frame)> _lastSeen = [];

    /// <summary>What a hurt bot is doing about it: nothing yet, making for cover, waiting in it, or making for a pickup.</summary>
    public enum Retreat
    {
        None,
        ToCover,
        InCover,
        ToPickup,
    }

    private Vector3 _retreatGoal;
    private int _retreatFrame, _coverAgain;
    private DamageHandler? _threat;
    private int _strafeClock;
    private bool _strafing;
    private Key _strafeKey = Key.A;
    private bool _running;

    private Vector2 _errorDirection;
    private float _overshoot;
    private Vector3 _targetLast;

    /// <summary>
    /// The bot's own random numbers (reaction spreads, aim error, strafing): the person at the keys, not the game, so
    /// a run's input played back without the bot leaves the game's seeded random exactly as it was when recorded.
    /// </summary>
    private readonly SeededRandom _hand;

    public LevelBot(IInputScript input, AutoplayProfile? profile = null, SeededRandom? hand = null)
    {
        _input = input;
        _profile = profile ?? AutoplayProfile.Expert;
        _hand = hand ?? new SeededRandom(1);
    }

    /// <summary>
    /// Where the health pickups lie, as a player who has looked round the map knows them: the level's boxes not yet
    /// taken, unless others are given. Read only while the bot is hurt.
    /// </summary>
    public Func<IEnumerable<Vector3>> Pickups { get; set; } = LivePickups;

    private static IEnumerable<Vector3> LivePickups()
    {
        foreach (var pickup in HealthPickup.Live)
        {
            if (pickup.SceneObject.ActiveInHierarchy)
                yield return pickup.Transform.Position;
        }
    }

    /// <summary>What the bot is doing about being hurt.</summary>
    public Retreat Backing { get; private set; }

    /// <summary>The soldier a hurt bot backs off from, and the spot it makes for (cover or a pickup) while it does.</summary>
    public DamageHandler? Threat => Backing == Retreat.None ? null : _threat;

    /// <inheritdoc cref="Threat"/>
    public Vector3? RetreatGoal => Backing == Retreat.None ? null : _retreatGoal;

    /// <summary>Whether the bot holds the run key.</summary>
    public bool Running => _running;

    /// <summary>Whether the bot holds a key to step aside while firing.</summary>
    public bool Strafing => _strafing;

    /// <summary>Whether the bot still knows where <paramref name="soldier"/> was last seen: it saw it no longer than its memory ago.</summary>
    public bool Remembers(DamageHandler soldier) =>
        _lastSeen.TryGetValue(soldier, out var seen) && _frame - seen.Frame <= (int)(_profile.MemorySeconds * 60f);

    /// <summary>The limits the bot plays with.</summary>
    public AutoplayProfile Profile => _profile;

    /// <summary>The soldier the bot has seen and not yet lost from sight, and whether it has reacted to it yet.</summary>
    public DamageHandler? Sighted => _sighted;

    /// <summary>Whether the bot has had its reaction time on <see cref="Sighted"/> and acts on it.</summary>
    public bool Reacted => _sighted is not null && _frame - _sightedFrame >= _reactionFrames;

    /// <summary>The enemy being shot at or walked toward, if any.</summary>
    public DamageHandler? Target => _target;

    /// <summary>Whether the bot holds the walk key.</summary>
    public bool Walking => _walking;

    /// <summary>Whether the bot holds the fire button.</summary>
    public bool Firing => _firing;

    /// <summary>The aim error (pitch, yaw) in degrees at the last frame it aimed.</summary>
    public Vector2 AimError { get; private set; }

    /// <summary>Degrees of yaw and pitch one pixel of mouse motion turns the view, measured by <see cref="Calibrate"/>.</summary>
    public Vector2 DegreesPerPixel => _degreesPerPixel;

    /// <summary>Whether the bot has measured its mouse and plays.</summary>
    public bool Calibrated => _degreesPerPixel != Vector2.Zero;

    /// <summary>
    /// Takes the mouse with a click on the game view, then measures how far a known mouse motion turns the view.
    /// <paramref name="step"/> runs frames. <see cref="Tick"/> does the same by itself, a frame at a time.
    /// </summary>
    public void Calibrate(Action<int> step)
    {
        while (!Calibrated)
        {
            Tick();
            step(1);
        }
    }

    /// <summary>
    /// One frame of the measurement: a click on the game view takes the mouse, then a known motion sideways and
    /// one down (and back up) tell how many degrees a pixel turns the view, whatever the sensitivity is set to.
    /// </summary>
    private void CalibrationStep(FpsCamera camera)
    {
        const float probe = 40f;
        const int settle = 40;
        var view = Runtime.Current!.ScreenSize * new Vector2(0.5f, 0.42f);
        switch (_calibration++)
        {
            case 0:
                _input.MovePointer(view);
                break;
            case 1:
                _input.Click(view);
                break;
            case 4:
                _probeFrom = camera.Yaw;
                _input.MoveMouse(new Vector2(probe, 0f));
                break;
            case 4 + settle:
                _probeYaw = MathUtil.WrapAngle(camera.Yaw - _probeFrom) / probe;
                _probeFrom = camera.Pitch;
                _input.MoveMouse(new Vector2(0f, probe));
                break;
            case 4 + 2 * settle:
                var pitch = (camera.Pitch - _probeFrom) / probe;
                _input.MoveMouse(new Vector2(0f, -probe));
                if (_probeYaw == 0f || pitch == 0f)
                {
                    // The view did not turn (the mouse was not taken yet): try again.
                    _calibration = 0;
                    break;
                }
                _pendingRate = new Vector2(_probeYaw, pitch);
                break;
            case 4 + 3 * settle:
                _degreesPerPixel = _pendingRate;
                break;
        }
    }

    /// <summary>The player's camera, looked up again only once the one found before is gone (a search walks every object).</summary>
    private FpsCamera? Camera()
    {
        if (_camera is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true })
            return _camera;
        _camera = SceneObject.FindComponent<FpsCamera>();
        return _camera;
    }

    private FpsCamera? _camera;

    /// <summary>Decides this frame's input: aim and fire at a visible enemy, else walk toward the nearest one.</summary>
    public void Tick()
    {
        _frame++;
        var player = Game_Controller.Static?.Player;
        if (player is null || !player.ActiveInHierarchy || Camera() is not { } camera)
        {
            Walk(false);
            Fire(false);
            return;
        }
        if (!Calibrated)
        {
            CalibrationStep(camera);
            return;
        }
        var eye = camera.Transform.Position;
        // Who is still standing, once a frame for every choice below.
        CollectEnemies();
        if (Hurt(player, camera, eye))
        {
            Unstick(player.Transform.Position);
            return;
        }
        if (Stalemate(player.Transform.Position) is { } away)
        {
            Fire(false);
            var (_, wanderError) = AimAt(camera, away + MathUtil.WorldUp * (eye.Y - player.Transform.Position.Y));
            Walk(MathF.Abs(wanderError) < WalkConeDegrees);
            Unstick(player.Transform.Position);
            return;
        }

        var visible = React(camera, NearestVisible(camera, eye));
        if (visible is not null)
        {
            WatchProgress(visible);
            var point = AimPoint(visible);
            var (pitchError, yawError) = AimAt(camera, point, AimOffset(camera, eye, visible, point));
            _target = visible;
            // Far away most shots miss: close in while firing.
            Walk(Vector3.Distance(eye, point) > CloseInDistance && MathF.Abs(yawError) < WalkConeDegrees);
            Fire(MathF.Abs(pitchError) < FireConeDegrees && MathF.Abs(yawError) < FireConeDegrees);
            Strafe(fighting: true);
        }
        else if (ReadingTheMap())
        {
            Fire(false);
            Strafe(fighting: false);
            Walk(false);
        }
        else
        {
            Fire(false);
            Strafe(fighting: false);
            // Path queries cost: the goal is chosen twice a second and the way to it re-planned ten times a second.
            Vector3? goal;
            if (_profile.LimitedKnowledge)
            {
                goal = Remembered(player.Transform.Position, camera.Transform.Forward);
            }
            else
            {
                if (_frame % 30 == 0 || _target is not { CurrentHealth: > 0f } || !_target.SceneObject.ActiveInHierarchy)
                    _target = NearestAlive(player.Transform.Position);
                goal = _target?.Transform.Position ?? NearestSpawner(player.Transform.Position);
            }
            if (_frame % 6 == 0 || _corner is null)
                _corner = goal is { } g ? NextCorner(player.Transform.Position, g) : null;
            if (_corner is { } corner)
            {
                var (_, yawError) = AimAt(camera, corner + MathUtil.WorldUp * (eye.Y - player.Transform.Position.Y));
                Walk(MathF.Abs(yawError) < WalkConeDegrees);
            }
            else
            {
                Walk(false);
            }
        }
        Unstick(player.Transform.Position);
        Reload(player, safe: visible is null && _sighted is null);
    }

    /// <summary>
    /// A soldier seen for the first time (or again, after it was out of sight) is acted on only once the
    /// profile's reaction time has passed; until then the bot goes on as if it had not seen it.
    /// </summary>
    private DamageHandler? React(FpsCamera camera, DamageHandler? visible)
    {
        if (!_profile.Limited)
            return visible;
        if (visible != _sighted)
        {
            _sighted = visible;
            _sightedFrame = _frame;
            _reactionFrames = visible is null ? 0
                : (int)MathF.Ceiling((_profile.ReactionMs + _hand.Range(-_profile.ReactionSpreadMs, _profile.ReactionSpreadMs)) * 0.06f);
            _overshoot = float.NaN;
        }
        if (visible is null || !Reacted)
            return null;
        // Until the reaction has run its course the soldier is not yet noticed, nor is where it stands.
        _lastSeen[visible] = (visible.Transform.Position, _frame);
        if (float.IsNaN(_overshoot))
        {
            // The first move onto the new target: a large turn is a flick, which goes past the mark.
            var wanted = AnglesTo(AimPoint(visible) - camera.Transform.Position);
            var yawError = MathUtil.WrapAngle(wanted.Y - camera.Yaw);
            _overshoot = MathF.Abs(yawError) > 10f ? yawError * _profile.FlickOvershoot : 0f;
            _targetLast = visible.Transform.Position;
        }
        return visible;
    }

    /// <summary>
    /// Where the hand puts the sights off the chest, in degrees of pitch and yaw: the profile's error in a
    /// direction that wanders twice a second, more for a moving or far target, plus the flick's overshoot until
    /// the view has swung past the target once.
    /// </summary>
    private Vector2 AimOffset(FpsCamera camera, Vector3 eye, DamageHandler target, Vector3 point)
    {
        if (!_profile.Limited)
            return Vector2.Zero;
        if (_frame % 30 == 0 || _errorDirection == Vector2.Zero)
        {
            var d = _hand.InsideUnitCircle();
            _errorDirection = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitX;
        }
        var speed = Vector3.Distance(target.Transform.Position, _targetLast) * 60f;
        _targetLast = target.Transform.Position;
        var error = _profile.AimErrorDegrees + _profile.MovingErrorPerMetrePerSecond * speed
            + _profile.RangeErrorPerTenMetres * Vector3.Distance(eye, point) / 10f;
        var offset = _errorDirection * error;
        if (_overshoot != 0f && !float.IsNaN(_overshoot))
        {
            var wanted = AnglesTo(point - camera.Transform.Position);
            var past = MathUtil.WrapAngle(wanted.Y + _overshoot - camera.Yaw);
            if (MathF.Abs(past) < 1f)
                _overshoot = 0f;
            else
                offset.Y += _overshoot;
        }
        return offset;
    }

    /// <summary>
    /// The goal of a player who knows only what it has seen: where a soldier was last seen, for as long as the
    /// profile remembers; else one of the last soldiers the map shows; else somewhere it has not been yet (see
    /// <see cref="Explore"/>).
    /// </summary>
    private Vector3? Remembered(Vector3 feet, Vector3 facing)
    {
        Vector3? best = null;
        var bestFrame = int.MinValue;
        foreach (var (handler, seen) in _lastSeen)
        {
            if (!Remembers(handler) || handler.CurrentHealth <= 0f || !handler.SceneObject.ActiveInHierarchy)
                continue;
            var flat = seen.Position - feet;
            flat.Y = 0f;
            if (flat.Length() > 1.5f && seen.Frame > bestFrame)
            {
                best = seen.Position;
                bestFrame = seen.Frame;
            }
        }
        return best ?? OnTheMap(feet) ?? Explore(feet, facing);
    }

    private readonly List<SceneObject> _onMapScratch = [];
    private readonly List<Vector3> _onMap = [];

    /// <summary>The nearest of the level's last soldiers (or waves still waiting), once the map shows them (see <see cref="LastSoldiersOnMap"/>).</summary>
    private Vector3? OnTheMap(Vector3 feet)
    {
        LastSoldiersOnMap.Positions(_onMap, _onMapScratch);
        Vector3? nearest = null;
        var best = float.MaxValue;
        foreach (var p in _onMap)
        {
            var d = Vector3.DistanceSquared(p, feet);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }

    /// <summary>Metres across a square of the ground the bot counts as looked over once it has stood in it.</summary>
    private const float ExploreCell = 5f;

    /// <summary>Frames the bot walks toward one place to look before it picks another: ten seconds.</summary>
    private const int ExploreFrames = 600;

    /// <summary>Metres of walking an about-face weighs as when the bot picks where to look next.</summary>
    private const float TurnMetres = 10f;

    private readonly HashSet<(int, int)> _visited = [];
    private Vector3? _explore;
    private int _exploreFrame;

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / ExploreCell), (int)MathF.Floor(p.Z / ExploreCell));

    /// <summary>
    /// Where to look next, as a person who does not know where the soldiers are goes through the rooms the map
    /// shows: the nearest place soldiers come from that it has not been to, else the nearest walkable ground
    /// around it that it has not stood on; nearest counting a turn about as far as <see cref="TurnMetres"/> of
    /// walking, as a person goes on ahead rather than about-face. Once it has been everywhere it starts a new round.
    /// </summary>
    private Vector3? Explore(Vector3 feet, Vector3 facing)
    {
        _visited.Add(Cell(feet));
        if (_explore is { } goal && !_visited.Contains(Cell(goal)) && _frame - _exploreFrame < ExploreFrames)
            return goal;
        _exploreFrame = _frame;
        _explore = null;
        var candidates = new List<Vector3>();
        foreach (var o in Runtime.Current!.AllObjects)
            if (o.Name == "EnemySpawner" && o.ActiveInHierarchy && !_visited.Contains(Cell(o.Transform.Position)))
                candidates.Add(o.Transform.Position);
        if (candidates.Count == 0)
        {
            for (var ring = 1; ring <= 6; ring++)
                for (var k = 0; k < 12; k++)
                {
                    var angle = (k + ring * 0.5f) * MathF.PI / 6f;
                    var probe = feet + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (ring * ExploreCell);
                    if (NavMesh.SamplePosition(probe, ExploreCell * 0.5f, out var ground) && !_visited.Contains(Cell(ground.Position)))
                        candidates.Add(ground.Position);
                }
        }
        facing.Y = 0f;
        facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.Zero;
        float Cost(Vector3 p)
        {
            var to = p - feet;
            to.Y = 0f;
            var length = to.Length();
            var turn = length > 1e-3f && facing != Vector3.Zero ? MathF.Acos(Math.Clamp(Vector3.Dot(to / length, facing), -1f, 1f)) / MathF.PI : 0f;
            return length + turn * TurnMetres;
        }
        candidates.Sort((a, b) => Cost(a).CompareTo(Cost(b)));
        foreach (var candidate in candidates)
        {
            if (NavMesh.CalculatePath(feet, candidate, _path) && _path.Status == NavPathStatus.Complete)
            {
                _explore = candidate;
                return candidate;
            }
            // Out of reach: as good as seen.
            _visited.Add(Cell(candidate));
        }
        if (_visited.Count > 1)
        {
            // Everywhere has been looked at: go round again.
            _visited.Clear();
            _visited.Add(Cell(feet));
        }
        return null;
    }

    /// <summary>The view's pitch and yaw, in degrees, that look along <paramref name="direction"/>.</summary>
    private static Vector2 AnglesTo(Vector3 direction) => FpsCamera.PitchYawOf(MathUtil.LookRotation(Vector3.Normalize(direction)));

    /// <summary>Whether <paramref name="point"/> lies within the view's field of view.</summary>
    private static bool InView(FpsCamera camera, Vector3 point)
    {
        var to = point - camera.Transform.Position;
        if (to.LengthSquared() < 1e-6f)
            return true;
        var wanted = AnglesTo(to);
        var vertical = camera.RenderingFieldOfView * 0.5f;
        var size = Runtime.Current!.ScreenSize;
        var aspect = size.Y > 0f ? size.X / size.Y : 16f / 9f;
        var horizontal = MathF.Atan(MathF.Tan(vertical * MathF.PI / 180f) * aspect) * 180f / MathF.PI;
        return MathF.Abs(MathUtil.WrapAngle(wanted.Y - camera.Yaw)) <= horizontal
            && MathF.Abs(wanted.X - camera.Pitch) <= vertical;
    }

    /// <summary>
    /// Walks toward <paramref name="goal"/> along the way through the map, looking where it goes and holding its
    /// fire; true once the player's feet are within <paramref name="reach"/> metres of it across the ground.
    /// Call it once before every frame in place of <see cref="Tick"/>.
    /// </summary>
    public bool WalkTo(Vector3 goal, float reach = 1f)
    {
        _frame++;
        Fire(false);
        var player = Game_Controller.Static?.Player;
        if (player is null || !player.ActiveInHierarchy || !Calibrated || Camera() is not { } camera)
        {
            Walk(false);
            return false;
        }
        var feet = player.Transform.Position;
        var flat = goal - feet;
        flat.Y = 0f;
        if (flat.Length() <= reach)
        {
            Walk(false);
            return true;
        }
        var corner = NextCorner(feet, goal) ?? goal;
        var (_, yawError) = AimAt(camera, corner + MathUtil.WorldUp * (camera.Transform.Position.Y - feet.Y));
        Walk(MathF.Abs(yawError) < WalkConeDegrees);
        Unstick(feet);
        return false;
    }

    /// <summary>Lets go of everything the bot holds.</summary>
    public void Stop()
    {
        Walk(false);
        Fire(false);
        Run(false);
        StopStrafe();
        if (_sidestep > 0)
        {
            _sidestep = 0;
            _input.Release(_sidestepKey);
        }
    }

    /// <summary>
    /// Five seconds in which nobody was hurt and the bot got nowhere (two targets taking turns in the sights, a
    /// spot it cannot shoot out of) break off the fight: it walks somewhere else for three seconds, a different
    /// way each time, and then looks again. Returns the point to walk to while that lasts.
    /// </summary>
    private Vector3? Stalemate(Vector3 feet)
    {
        var harm = GameManager.Instance.EnemyCounter * 10_000f - TotalEnemyHealth();
        if (harm != _lastHarm || Vector3.Distance(feet, _anchor) > 1.5f)
        {
            _lastHarm = harm;
            _anchor = feet;
            _progressFrame = _frame;
        }
        if (_wanderUntil > _frame)
        {
            if (_frame % 6 == 0 || _corner is null)
                _corner = NextCorner(feet, _wanderGoal) ?? _wanderGoal;
            return _corner;
        }
        if (_frame - _progressFrame < StalemateFrames)
            return null;
        _progressFrame = _frame;
        var angle = _wanders++ * 2.4f;
        var away = feet + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 7f;
        _wanderGoal = NavMesh.SamplePosition(away, 5f, out var ground) ? ground.Position : away;
        _wanderUntil = _frame + WanderFrames;
        _corner = null;
        return _wanderGoal;
    }

    private float TotalEnemyHealth()
    {
        var total = 0f;
        foreach (var handler in _handlers)
            total += handler.CurrentHealth;
        return total;
    }

    /// <summary>
    /// A target that takes no damage for a while is out of reach from here (the barrel is behind a parapet, the
    /// shots fall short): look past it for a time, which sends the bot walking.
    /// </summary>
    private void WatchProgress(DamageHandler target)
    {
        if (target != _watched || target.CurrentHealth < _watchedHealth)
        {
            _watched = target;
            _watchedHealth = target.CurrentHealth;
            _watchedSince = _frame;
            return;
        }
        if (_frame - _watchedSince > GiveUpFrames)
        {
            _ignored[target] = _frame + IgnoreFrames;
            _watched = null;
        }
    }

    private bool Ignored(DamageHandler handler) => _ignored.TryGetValue(handler, out var until) && until > _frame;

    private (float Pitch, float Yaw) AimAt(FpsCamera camera, Vector3 point, Vector2 offset = default)
    {
        var to = point - camera.Transform.Position;
        if (to.LengthSquared() < 1e-6f)
            return (0f, 0f);
        var wanted = AnglesTo(to);
        var pitchError = wanted.X + offset.X - camera.Pitch;
        var yawError = MathUtil.WrapAngle(wanted.Y + offset.Y - camera.Yaw);
        var yawTurn = yawError * AimGain;
        var pitchTurn = pitchError * AimGain;
        if (_profile.MaxTurnDegreesPerSecond is { } rate)
        {
            // The turn is eased by the gain and held to the profile's rate, the larger axis setting the pace.
            var step = rate / 60f;
            var turn = MathF.Sqrt(yawTurn * yawTurn + pitchTurn * pitchTurn);
            if (turn > step)
            {
                yawTurn *= step / turn;
                pitchTurn *= step / turn;
            }
        }
        var dx = Math.Clamp(yawTurn / _degreesPerPixel.X, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        var dy = Math.Clamp(pitchTurn / _degreesPerPixel.Y, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (float.IsFinite(dx) && float.IsFinite(dy))
            _input.MoveMouse(new Vector2(dx, dy));
        AimError = new Vector2(pitchError, yawError);
        return (pitchError, yawError);
    }

    private static Vector3 AimPoint(DamageHandler enemy)
    {
        var collider = enemy.GetComponentInChildren<Collider>();
        if (collider is null)
            return enemy.Transform.Position + MathUtil.WorldUp;
        var (min, max) = collider.Bounds;
        // The chest: a little above the middle of the body.
        return new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.62f, (min.Z + max.Z) * 0.5f);
    }

    private void CollectEnemies()
    {
        _handlers.Clear();
        foreach (var tag in EnemyTags)
        {
            SceneObject.FindAllWithTag(tag, _tagged);
            foreach (var o in _tagged)
                if (o.GetComponent<DamageHandler>() is { Enabled: true, CurrentHealth: > 0f } handler && !_handlers.Contains(handler))
                    _handlers.Add(handler);
        }
    }

    private static readonly string[] EnemyTags = [Tags.Enemy, SimpleTurret.TiltingTag];

    private DamageHandler? NearestVisible(FpsCamera camera, Vector3 eye)
    {
        DamageHandler? best = null;
        var bestDistance = float.MaxValue;
        foreach (var handler in _handlers)
        {
            if (Ignored(handler))
                continue;
            var point = AimPoint(handler);
            var distance = Vector3.Distance(eye, point) + (handler.SceneObject.CompareTag(Tags.Enemy) ? 0f : TurretPenalty);
            // The one in the sights stays the pick unless another is much nearer: two about as near would
            // otherwise take turns, and the view would swing between them without ever settling on either.
            if (handler == _target)
                distance *= StickToTarget;
            if (distance >= bestDistance || distance > 60f || (_profile.LimitedKnowledge && !InView(camera, point)))
                continue;
            if (InLineOfFire(eye, point, handler))
            {
                best = handler;
                bestDistance = distance;
            }
        }
        return best;
    }

    private bool InLineOfFire(Vector3 eye, Vector3 point, DamageHandler handler)
    {
        var to = point - eye;
        var length = to.Length();
        _hits.Clear();
        Physics.RaycastAll(eye, to / length, _hits, length + 0.5f);
        RaycastHit? nearest = null;
        foreach (var hit in _hits)
            if (!hit.Collider.IsTrigger && !IsPlayer(hit.SceneObject) && (nearest is null || hit.Distance < nearest.Value.Distance))
                nearest = hit;
        return nearest is { } n && n.SceneObject.GetComponentInParent<DamageHandler>() == handler;
    }

    private static bool IsPlayer(SceneObject o) => o.GetComponentInParent<PlayerEventHub>() is not null;

    private DamageHandler? NearestAlive(Vector3 from)
    {
        DamageHandler? best = null;
        var bestLength = float.MaxValue;
        foreach (var handler in _handlers)
        {
            if (!NavMesh.CalculatePath(from, handler.Transform.Position, _path) || _path.Length >= bestLength)
                continue;
            best = handler;
            bestLength = _path.Length;
        }
        return best;
    }

    private static Vector3? NearestSpawner(Vector3 from)
    {
        Vector3? best = null;
        foreach (var o in Runtime.Current!.AllObjects)
        {
            if (o.Name != "EnemySpawner" || !o.ActiveInHierarchy)
                continue;
            if (best is null || Vector3.Distance(from, o.Transform.Position) < Vector3.Distance(from, best.Value))
                best = o.Transform.Position;
        }
        return best;
    }

    private Vector3? NextCorner(Vector3 from, Vector3 goal)
    {
        if (!NavMesh.CalculatePath(from, goal, _path))
        {
            // No way from here (up on a crate after a hop, a patch of ground of its own): head straight for the
            // goal and let the sidestep deal with what is in the way.
            return goal;
        }
        foreach (var corner in _path.Corners)
        {
            var flat = corner - from;
            flat.Y = 0f;
            if (flat.Length() > 0.8f)
                return corner;
        }
        // The way ends here though the goal is farther (a partial path from a patch of its own): head straight on.
        var rest = goal - from;
        rest.Y = 0f;
        return rest.Length() > 1.5f ? goal : null;
    }

    private void Unstick(Vector3 position)
    {
        if (_sidestep > 0 && --_sidestep == 0)
            _input.Release(_sidestepKey);
        if (!_walking)
        {
            _lastPosition = position;
            return;
        }
        if (_frame % 30 != 0)
            return;
        if (Vector3.Distance(position, _lastPosition) < 0.3f && _sidestep == 0)
        {
            // Caught on a corner: hop and step aside for half a second, a different side each time.
            _stuckCount++;
            _sidestepKey = _stuckCount % 2 == 0 ? Key.A : Key.D;
            StopStrafe();
            _input.Tap(Key.Space);
            _input.Hold(_sidestepKey);
            _sidestep = 30;
        }
        _lastPosition = position;
    }

    private void Reload(SceneObject player, bool safe)
    {
        if (_frame % 20 != 0 || player.GetComponent<PlayerEventHub>() is not { } hub)
            return;
        var ammo = hub.CurrentWeaponAmmoCount.Get();
        // With nobody in sight a careful player tops the weapon up, every two seconds at most so a reload runs its course.
        if (ammo == 0 || (_profile.ReloadsWhenSafe && safe && _frame % 120 == 0 && ammo < hub.CurrentWeaponMaxAmmoCount.Get()))
            _input.Tap(Key.R);
    }

    /// <summary>
    /// Hurt below the profile's share and under fire, the bot backs off out of the line of fire of the soldier
    /// hurting it, waits there for its gun and for the soldier to come, then comes back; hurt with a health pickup
    /// in reach, it goes for the pickup. True while this holds the frame's input.
    /// </summary>
    private bool Hurt(SceneObject player, FpsCamera camera, Vector3 eye)
    {
        if (_profile.CoverHealthShare <= 0f || player.GetComponent<PlayerDamageHandler>() is not { } health)
            return false;
        var feet = player.Transform.Position;
        var hurt = health.CurrentHealth < health.MaxHealth * _profile.CoverHealthShare;
        switch (Backing)
        {
            case Retreat.None:
                if (!hurt || _frame < _coverAgain)
                    return false;
                _coverAgain = _frame + SearchAgainFrames;
                var underFire = Time.GameTime - health.LastDamageTime < UnderFireSeconds;
                if (underFire && Attacker(health, eye) is { } attacker && Cover(attacker, feet, eye.Y - feet.Y) is { } cover)
                {
                    _threat = attacker;
                    Retreating(Retreat.ToCover, cover);
                }
                else if (NearestPickup(feet) is { } pickup)
                {
                    Retreating(Retreat.ToPickup, pickup);
                }
                else
                {
                    return false;
                }
                return true;
            case Retreat.ToCover:
            case Retreat.ToPickup:
                Fire(false);
                StopStrafe();
                var rest = _retreatGoal - feet;
                rest.Y = 0f;
                if (Backing == Retreat.ToPickup && !PickupThere(_retreatGoal))
                    return Back();
                if (rest.Length() < 0.6f)
                {
                    if (Backing == Retreat.ToPickup)
                        return Back();
                    Walk(false);
                    Run(false);
                    Backing = Retreat.InCover;
                    _retreatFrame = _frame;
                    return true;
                }
                if (_frame - _retreatFrame > (Backing == Retreat.ToCover ? CoverFrames : PickupFrames))
                    return Back();
                if (_frame % 6 == 0 || _corner is null)
                    _corner = NextCorner(feet, _retreatGoal) ?? _retreatGoal;
                var (_, yawError) = AimAt(camera, _corner.Value + MathUtil.WorldUp * (eye.Y - feet.Y));
                Walk(MathF.Abs(yawError) < WalkConeDegrees);
                // Open ground is crossed at a run, if the person runs at all.
                Run(_walking && _profile.RunsToCover);
                return true;
            case Retreat.InCover:
                Walk(false);
                Run(false);
                Fire(false);
                // It comes when it comes: the first one seen is fought from here.
                if (React(camera, NearestVisible(camera, eye)) is not null)
                    return Back();
                if (_threat is { CurrentHealth: > 0f } && _lastSeen.TryGetValue(_threat, out var seen))
                    AimAt(camera, seen.Position + MathUtil.WorldUp * (eye.Y - feet.Y));
                Reload(player, safe: true);
                var waited = _frame - _retreatFrame;
                // Health that comes back is waited for; else the wait is for the gun and for the soldier to come.
                var ready = health.RegenerationRate > 0f ? !hurt : waited >= CoverWaitFrames && Loaded(player);
                if (!ready && waited < CoverGiveUpFrames)
                    return true;
                Back();
                if (hurt && NearestPickup(feet) is { } next)
                {
                    Retreating(Retreat.ToPickup, next);
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private void Retreating(Retreat stage, Vector3 goal)
    {
        Backing = stage;
        _retreatGoal = goal;
        _retreatFrame = _frame;
        _corner = null;
        Fire(false);
    }

    /// <summary>Comes back to the fight; it does not back off again before <see cref="CoverCooldownFrames"/>.</summary>
    private bool Back()
    {
        Backing = Retreat.None;
        _coverAgain = _frame + CoverCooldownFrames;
        // Waiting in cover is no stalemate: the time there does not count toward one.
        _progressFrame = _frame;
        _corner = null;
        Run(false);
        return false;
    }

    /// <summary>
    /// The soldier hurting the player: the one whose shot hit last, if it still stands; else the nearest one that
    /// has the player in its line of fire.
    /// </summary>
    private DamageHandler? Attacker(PlayerDamageHandler health, Vector3 eye)
    {
        if (health.LastDamage.Source is { SceneObject.IsDestroyed: false } source
            && source.SceneObject.GetComponentInParent<DamageHandler>() is { } shooter && _handlers.Contains(shooter))
            return shooter;
        DamageHandler? best = null;
        var bestDistance = float.MaxValue;
        foreach (var handler in _handlers)
        {
            var point = AimPoint(handler);
            var distance = Vector3.Distance(eye, point);
            if (distance < bestDistance && InLineOfFire(eye, point, handler))
            {
                best = handler;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The spot nearest by the way there, within <see cref="CoverRadius"/>, from which <paramref name="threat"/>
    /// sees neither the player's eyes nor its chest; rings of points around the feet, each put on the walkable
    /// ground and tried with rays from the soldier's chest.
    /// </summary>
    private Vector3? Cover(DamageHandler threat, Vector3 feet, float eyeHeight)
    {
        var from = AimPoint(threat);
        Vector3? best = null;
        var bestLength = CoverRadius * 1.5f;
        for (var ring = 1; ring <= 4; ring++)
        {
            var radius = CoverRadius * ring / 4f;
            for (var k = 0; k < 16; k++)
            {
                var angle = k * MathF.PI / 8f;
                var probe = feet + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
                if (!NavMesh.SamplePosition(probe, 1f, out var ground))
                    continue;
                var spot = ground.Position;
                var flat = spot - feet;
                flat.Y = 0f;
                if (flat.Length() > CoverRadius || !Hidden(from, spot + MathUtil.WorldUp * eyeHeight) || !Hidden(from, spot + MathUtil.WorldUp * (eyeHeight * 0.6f)))
                    continue;
                if (!NavMesh.CalculatePath(feet, spot, _path) || _path.Status != NavPathStatus.Complete || _path.Length >= bestLength)
                    continue;
                best = spot;
                bestLength = _path.Length;
            }
        }
        return best;
    }

    /// <summary>Whether something solid that is nobody's body stands between the two points.</summary>
    private bool Hidden(Vector3 from, Vector3 to)
    {
        var along = to - from;
        var length = along.Length();
        if (length < 1e-3f)
            return false;
        _hits.Clear();
        Physics.RaycastAll(from, along / length, _hits, length);
        foreach (var hit in _hits)
            if (!hit.Collider.IsTrigger && hit.Distance < length - 0.3f && !IsPlayer(hit.SceneObject)
                && hit.SceneObject.GetComponentInParent<DamageHandler>() is null)
                return true;
        return false;
    }

    /// <summary>The health pickup nearest by the way there, if one lies within <see cref="PickupReach"/> of walking.</summary>
    private Vector3? NearestPickup(Vector3 feet)
    {
        Vector3? best = null;
        var bestLength = PickupReach;
        foreach (var pickup in Pickups())
        {
            if (Vector3.Distance(feet, pickup) > bestLength)
                continue;
            if (!NavMesh.CalculatePath(feet, pickup, _path) || _path.Status != NavPathStatus.Complete || _path.Length > bestLength)
                continue;
            best = pickup;
            bestLength = _path.Length;
        }
        return best;
    }

    private bool PickupThere(Vector3 goal)
    {
        foreach (var pickup in Pickups())
            if (Vector3.DistanceSquared(pickup, goal) < 0.01f)
                return true;
        return false;
    }

    private static bool Loaded(SceneObject player) =>
        player.GetComponent<PlayerEventHub>() is not { } hub || hub.CurrentWeaponAmmoCount.Get() >= hub.CurrentWeaponMaxAmmoCount.Get();

    /// <summary>
    /// While it fights a soldier in sight, a step aside now and then: every half second the bot takes the next
    /// step with the profile's share as its chance, to either side. Let go when the fight stops or the bot must
    /// step round something.
    /// </summary>
    private void Strafe(bool fighting)
    {
        if (!fighting || _profile.StrafeShare <= 0f || _sidestep > 0)
        {
            StopStrafe();
            _strafeClock = 0;
            return;
        }
        if (--_strafeClock > 0)
            return;
        _strafeClock = StrafeFrames;
        StopStrafe();
        if (_hand.Value >= _profile.StrafeShare)
            return;
        _strafeKey = _hand.Value < 0.5f ? Key.A : Key.D;
        _input.Hold(_strafeKey);
        _strafing = true;
    }

    private void StopStrafe()
    {
        if (!_strafing)
            return;
        _strafing = false;
        _input.Release(_strafeKey);
    }

    private void Run(bool on)
    {
        if (on == _running)
            return;
        _running = on;
        if (on)
            _input.Hold(Key.LeftShift);
        else
            _input.Release(Key.LeftShift);
    }

    private int _walkedFrames, _glanceUntil;

    /// <summary>
    /// Whether the bot stands still to read the map: after every <see cref="AutoplayProfile.MapGlanceEverySeconds"/> of
    /// walking with nobody in sight, for <see cref="AutoplayProfile.MapGlanceSeconds"/>.
    /// </summary>
    private bool ReadingTheMap()
    {
        if (!(_profile.MapGlanceEverySeconds > 0f))
            return false;
        if (_frame < _glanceUntil)
            return true;
        if (!_walking || ++_walkedFrames < _profile.MapGlanceEverySeconds * 60f)
            return false;
        _walkedFrames = 0;
        _glanceUntil = _frame + (int)(_profile.MapGlanceSeconds * 60f);
        return true;
    }

    private void Walk(bool on)
    {
        if (on == _walking)
            return;
        _walking = on;
        if (on)
            _input.Hold(Key.W);
        else
            _input.Release(Key.W);
    }

    private void Fire(bool on)
    {
        if (on == _firing)
            return;
        _firing = on;
        if (on)
            _input.PointerDown();
        else
            _input.PointerUp();
    }
}

using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Level;

namespace Defuse.Content.Autoplay;

/// <summary>
/// A scripted player for a level in play. It reads the scene as a person's eyes would (where the enemies
/// stand, what is in the line of fire, the way through the map) but acts only through input: mouse motion to
/// look, W to walk, the left button to fire, R to reload. Call <see cref="Tick"/> once before every frame.
/// </summary>
public sealed class LevelBot
{
    /// <summary>Pixels of mouse motion per frame at most, as a hand would move it.</summary>
    private const float MaxPixelsPerFrame = 60f;

    /// <summary>The share of the aim error corrected each frame; the look is smoothed, so less than all of it.</summary>
    private const float AimGain = 0.35f;

    private const float FireConeDegrees = 2.5f;

    private const float WalkConeDegrees = 40f;

    private readonly ScriptedInput _input;
    private readonly NavPath _path = new();
    private readonly List<DamageHandler> _handlers = [];
    private readonly List<RaycastHit> _hits = [];
    private Vector2 _degreesPerPixel;
    private bool _walking, _firing;
    private int _frame, _stuckFrames;
    private Vector3 _lastPosition;
    private DamageHandler? _target;

    public LevelBot(ScriptedInput input) => _input = input;

    /// <summary>The enemy being shot at or walked toward, if any.</summary>
    public DamageHandler? Target => _target;

    /// <summary>Degrees of yaw and pitch one pixel of mouse motion turns the view, measured by <see cref="Calibrate"/>.</summary>
    public Vector2 DegreesPerPixel => _degreesPerPixel;

    /// <summary>
    /// Takes the mouse with a click on the game view, then measures how far a known mouse motion turns the view.
    /// <paramref name="step"/> runs frames.
    /// </summary>
    public void Calibrate(Action<int> step)
    {
        var camera = Camera();
        _input.MovePointer(new Vector2(640, 300));
        step(1);
        _input.Click(new Vector2(640, 300));
        step(3);
        const float probe = 40f;
        var yaw = camera.Yaw;
        _input.MoveMouse(new Vector2(probe, 0f));
        step(40);
        var dYaw = MathUtil.WrapAngle(camera.Yaw - yaw) / probe;
        var pitch = camera.Pitch;
        _input.MoveMouse(new Vector2(0f, probe));
        step(40);
        var dPitch = (camera.Pitch - pitch) / probe;
        _input.MoveMouse(new Vector2(0f, -probe));
        step(40);
        _degreesPerPixel = new Vector2(dYaw, dPitch);
    }

    /// <summary>Decides this frame's input: aim and fire at a visible enemy, else walk toward the nearest one.</summary>
    public void Tick()
    {
        _frame++;
        var player = Game_Controller.Static?.Player;
        if (player is null || !player.ActiveInHierarchy || _degreesPerPixel == Vector2.Zero)
        {
            Walk(false);
            Fire(false);
            return;
        }
        var camera = Camera();
        var eye = camera.Transform.Position;

        var visible = NearestVisible(eye);
        if (visible is not null)
        {
            _target = visible;
            var (pitchError, yawError) = AimAt(camera, AimPoint(visible));
            Walk(false);
            Fire(MathF.Abs(pitchError) < FireConeDegrees && MathF.Abs(yawError) < FireConeDegrees);
        }
        else
        {
            Fire(false);
            _target = NearestAlive(player.Transform.Position);
            var goal = _target?.Transform.Position ?? NearestSpawner(player.Transform.Position);
            if (goal is { } g && NextCorner(player.Transform.Position, g) is { } corner)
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
        Reload(player);
    }

    /// <summary>Lets go of everything the bot holds.</summary>
    public void Stop()
    {
        Walk(false);
        Fire(false);
    }

    private static FpsCamera Camera() =>
        SceneObject.FindComponent<FpsCamera>() ?? throw new InvalidOperationException("no first-person camera in the scene");

    private (float Pitch, float Yaw) AimAt(FpsCamera camera, Vector3 point)
    {
        var to = point - camera.Transform.Position;
        if (to.LengthSquared() < 1e-6f)
            return (0f, 0f);
        var wanted = FpsCamera.PitchYawOf(MathUtil.LookRotation(Vector3.Normalize(to)));
        var pitchError = wanted.X - camera.Pitch;
        var yawError = MathUtil.WrapAngle(wanted.Y - camera.Yaw);
        var dx = Math.Clamp(yawError * AimGain / _degreesPerPixel.X, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        var dy = Math.Clamp(pitchError * AimGain / _degreesPerPixel.Y, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (float.IsFinite(dx) && float.IsFinite(dy))
            _input.MoveMouse(new Vector2(dx, dy));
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
            foreach (var o in SceneObject.FindAllWithTag(tag))
                if (o.GetComponent<DamageHandler>() is { Enabled: true, CurrentHealth: > 0f } handler && !_handlers.Contains(handler))
                    _handlers.Add(handler);
        }
    }

    private static readonly string[] EnemyTags = ["Enemy", "TurretGun"];

    private DamageHandler? NearestVisible(Vector3 eye)
    {
        CollectEnemies();
        DamageHandler? best = null;
        var bestDistance = float.MaxValue;
        foreach (var handler in _handlers)
        {
            var point = AimPoint(handler);
            var distance = Vector3.Distance(eye, point);
            if (distance >= bestDistance || distance > 60f)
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
        CollectEnemies();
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
            return null;
        foreach (var corner in _path.Corners)
        {
            var flat = corner - from;
            flat.Y = 0f;
            if (flat.Length() > 0.8f)
                return corner;
        }
        return null;
    }

    private void Unstick(Vector3 position)
    {
        if (!_walking)
        {
            _stuckFrames = 0;
            _lastPosition = position;
            return;
        }
        if (_frame % 30 != 0)
            return;
        if (Vector3.Distance(position, _lastPosition) < 0.3f)
        {
            _stuckFrames++;
            _input.Tap(Key.Space);
            _input.MoveMouse(new Vector2(_stuckFrames % 2 == 0 ? 200f : -200f, 0f));
        }
        else
        {
            _stuckFrames = 0;
        }
        _lastPosition = position;
    }

    private void Reload(SceneObject player)
    {
        if (_frame % 20 != 0 || player.GetComponent<PlayerEventHub>() is not { } hub)
            return;
        if (hub.CurrentWeaponAmmoCount.Get() == 0)
            _input.Tap(Key.R);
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

using Defuse.Content.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>
/// Level 1 emptied of its soldiers and of the places they come from, with targets of our own set up in front of
/// the player: a still, harmless soldier with a large body, so that each limit can be measured alone.
/// </summary>
internal sealed class PracticeRange : IDisposable
{
    private PracticeRange(HeadlessHost game) => Game = game;

    public HeadlessHost Game { get; }

    public SceneObject Player => Game_Controller.Static!.Player!;

    public FpsCamera Camera => SceneObject.FindComponent<FpsCamera>()!;

    public static PracticeRange Open()
    {
        var game = BotLevel.Start(mode: 1, level: 1);
        foreach (var o in Runtime.Current!.AllObjects.ToList())
            if (o.Name == "EnemySpawner" || o.CompareTag(Tags.Enemy) || o.CompareTag(Defuse.Fps.Weapons.SimpleTurret.TiltingTag))
                o.SetActive(false);
        game.Step();
        return new PracticeRange(game);
    }

    /// <summary>A calibrated bot of <paramref name="profile"/>, its mouse measured with no target about.</summary>
    public LevelBot Bot(AutoplayProfile profile)
    {
        var bot = new LevelBot(Game.Input, profile);
        bot.Calibrate(Game.Step);
        return bot;
    }

    /// <summary>A target on the ground <paramref name="ahead"/> metres in front of the player and <paramref name="side"/> to its right.</summary>
    public DamageHandler Target(float ahead, float side)
    {
        var view = Camera.Transform;
        var forward = view.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, MathUtil.WorldUp);
        var feet = Player.Transform.Position;
        var target = new SceneObject("Target") { Tag = Tags.Enemy };
        target.Transform.Position = feet + forward * ahead + right * side;
        var handler = target.AddComponent(new DamageHandler { MaxHealth = 1e6f, CurrentHealth = 1e6f });
        var body = new SceneObject("Body", target.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.8f, 1.2f) });
        _start = target.Transform.Position;
        _right = right;
        return handler;
    }

    private Vector3 _start, _right;

    /// <summary>The walkable ground nearest the point <paramref name="ahead"/> metres in front of the player.</summary>
    public Vector3 Ground(float ahead)
    {
        var forward = Vector3.Normalize(Camera.Transform.Forward with { Y = 0f });
        var point = Player.Transform.Position + forward * ahead;
        Assert.True(NavMesh.SamplePosition(point, 3f, out var hit), $"no ground near {point}");
        return hit.Position;
    }

    /// <summary>Closes the target in a box: out of sight from everywhere.</summary>
    public void WallIn(DamageHandler target)
    {
        var box = new SceneObject("Wall");
        box.Transform.Position = target.Transform.Position + MathUtil.WorldUp;
        foreach (var (offset, size) in new[]
        {
            (new Vector3(1.2f, 0f, 0f), new Vector3(0.2f, 3f, 2.6f)), (new Vector3(-1.2f, 0f, 0f), new Vector3(0.2f, 3f, 2.6f)),
            (new Vector3(0f, 0f, 1.2f), new Vector3(2.6f, 3f, 0.2f)), (new Vector3(0f, 0f, -1.2f), new Vector3(2.6f, 3f, 0.2f)),
            (new Vector3(0f, 1.5f, 0f), new Vector3(2.6f, 0.2f, 2.6f)),
        })
        {
            var side = new SceneObject("Side", box.Transform);
            side.Transform.LocalPosition = offset;
            side.AddComponent(new BoxCollider { Size = size });
        }
        Game.Step();
    }

    /// <summary>
    /// One frame of the bot at the firing line: whatever it does with its feet (walk off to look round, step aside,
    /// hop) is let go before the frame runs, so the player stands where the range put it and only the view moves.
    /// </summary>
    public void Play(LevelBot bot)
    {
        bot.Tick();
        foreach (var key in FeetKeys)
            Game.Input.Release(key);
        Game.Step();
    }

    private static readonly Key[] FeetKeys = [Key.W, Key.A, Key.S, Key.D, Key.Space, Key.LeftShift];

    public void SetRounds(int rounds) => Player.GetComponent<PlayerEventHub>()!.CurrentWeaponAmmoCount.Set(rounds);

    /// <summary>The view's yaw that looks at the target's chest.</summary>
    public float YawTo(DamageHandler target) => AnglesTo(Chest(target)).Y;

    private Vector2 AnglesTo(Vector3 point) =>
        FpsCamera.PitchYawOf(MathUtil.LookRotation(Vector3.Normalize(point - Camera.Transform.Position)));

    private static Vector3 Chest(DamageHandler target)
    {
        var (min, max) = target.GetComponentInChildren<Collider>()!.Bounds;
        return new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.62f, (min.Z + max.Z) * 0.5f);
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames with the target walking to and fro across the view at
    /// <paramref name="speed"/> metres a second, and gives the mean angle in degrees between the view and the
    /// target's chest over the frames the bot fired.
    /// </summary>
    public (float Mean, int Frames) MeanErrorWhileFiring(LevelBot bot, DamageHandler target, int frames, float speed)
    {
        var sum = 0f;
        var count = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var across = speed * frame / 60f % 4f;
            target.Transform.Position = _start + _right * (across < 2f ? across - 1f : 3f - across);
            Play(bot);
            // Harm it as shots would: a target that takes none is given up on.
            target.CurrentHealth -= 1f;
            // The first two seconds are the reaction and the turn onto the target.
            if (!bot.Firing || frame < 120)
                continue;
            var wanted = AnglesTo(Chest(target));
            var pitch = wanted.X - Camera.Pitch;
            var yaw = MathUtil.WrapAngle(wanted.Y - Camera.Yaw);
            sum += MathF.Sqrt(pitch * pitch + yaw * yaw);
            count++;
        }
        return (count > 0 ? sum / count : float.NaN, count);
    }

    public void Dispose() => Game.Dispose();
}

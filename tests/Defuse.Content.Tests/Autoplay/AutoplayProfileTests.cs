using Xunit.Abstractions;
using Defuse.Content.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Fps.View;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>The limited players' limits, measured on a level played through input as the bot plays it.</summary>
public sealed class AutoplayProfileTests(ITestOutputHelper output)
{
    public static TheoryData<string> Limited => new() { AutoplayProfile.Newcomer.Name, AutoplayProfile.Regular.Name };

    private static AutoplayProfile Named(string name) =>
        name == AutoplayProfile.Newcomer.Name ? AutoplayProfile.Newcomer : AutoplayProfile.Regular;

    /// <summary>
    /// Level 1 played for forty seconds: no shot comes sooner after a soldier's first visible frame than the
    /// shortest reaction the profile allows, it goes for no soldier it has not seen, every shot goes at a soldier in
    /// the line of sight, and the view never turns faster than the profile's rate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limited))]
    public void A_limited_player_reacts_no_sooner_knows_and_shoots_only_what_it_sees_and_turns_no_faster(string name)
    {
        var profile = Named(name);
        using var game = BotLevel.Start(mode: 1, level: 1);
        var bot = new LevelBot(game.Input, profile);
        bot.Calibrate(game.Step);
        var camera = SceneObject.FindComponent<FpsCamera>()!;
        var fastest = (int)MathF.Floor((profile.ReactionMs - profile.ReactionSpreadMs) * 0.06f);
        var maxTurn = profile.MaxTurnDegreesPerSecond!.Value / 60f;
        DamageHandler? sighted = null;
        var seen = new HashSet<DamageHandler>();
        int sightedAt = 0, shots = 0;
        var firing = false;
        var quickest = int.MaxValue;
        var lastYaw = camera.Yaw;
        var widest = 0f;
        var manager = GameManager.Instance;
        for (var frame = 0; frame < 60 * 40 && !manager.gameover && !manager.win; frame++)
        {
            bot.Tick();
            if (bot.Sighted != sighted)
            {
                sighted = bot.Sighted;
                sightedAt = frame;
                if (sighted is not null)
                    seen.Add(sighted);
            }
            // It hunts only soldiers it has seen: none is known through a wall.
            Assert.True(bot.Target is null || seen.Contains(bot.Target), $"{name} went for {bot.Target?.SceneObject.Name} before it ever saw it");
            if (bot.Firing && !firing)
            {
                shots++;
                Assert.NotNull(sighted);
                quickest = Math.Min(quickest, frame - sightedAt);
                Assert.True(frame - sightedAt >= fastest, $"{name} fired {frame - sightedAt} frames after first seeing {sighted!.SceneObject.Name}, sooner than {fastest}");
            }
            if (bot.Firing)
                Assert.True(InSight(camera, bot.Target!), $"{name} fired at {bot.Target!.SceneObject.Name} out of sight");
            firing = bot.Firing;
            game.Step();
            widest = MathF.Max(widest, MathF.Abs(MathUtil.WrapAngle(camera.Yaw - lastYaw)));
            lastYaw = camera.Yaw;
        }
        bot.Stop();
        output.WriteLine($"{name}: {shots} bursts, quickest {quickest} frames after a sighting, widest turn {widest:0.00}°/frame, {manager.EnemyCounter} kills");
        Assert.True(shots > 0, $"{name} never fired, so nothing was measured");
        // The view's smoothing follows the mouse and never outruns it; a little slack for its rounding.
        Assert.True(widest <= maxTurn * 1.05f, $"{name} turned {widest}° in a frame, more than {maxTurn}");
    }

    /// <summary>Whether nothing solid stands between the view and the soldier's chest, where the bot aims.</summary>
    private static bool InSight(FpsCamera camera, DamageHandler target)
    {
        var eye = camera.Transform.Position;
        var collider = target.GetComponentInChildren<Collider>()!;
        var (min, max) = collider.Bounds;
        var point = new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.62f, (min.Z + max.Z) * 0.5f);
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(eye, Vector3.Normalize(point - eye), hits, Vector3.Distance(eye, point) + 0.5f);
        RaycastHit? nearest = null;
        foreach (var hit in hits)
            if (!hit.Collider.IsTrigger && hit.SceneObject.GetComponentInParent<Defuse.Fps.Hub.PlayerEventHub>() is null
                && (nearest is null || hit.Distance < nearest.Value.Distance))
                nearest = hit;
        return nearest is { } n && n.SceneObject.GetComponentInParent<DamageHandler>() == target;
    }
}

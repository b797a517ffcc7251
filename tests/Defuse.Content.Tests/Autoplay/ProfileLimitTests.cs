using Xunit.Abstractions;
using Defuse.Content.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Fps.Hub;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>The limits of each profile, measured one at a time on level 1 through the input the bot gives.</summary>
public sealed class ProfileLimitTests(ITestOutputHelper output)
{
    public static TheoryData<string> Limited => new() { AutoplayProfile.Newcomer.Name, AutoplayProfile.Regular.Name };

    /// <summary>
    /// Aimed at a target that stands still and then at the same target walking sideways: the mean angle between
    /// the view and the target's chest while firing is about the profile's error for that range and speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limited))]
    public void Aim_error_over_many_shots_is_about_the_profiles_and_larger_for_a_moving_target(string name)
    {
        var profile = AutoplayProfile.Named(name)!;
        using var range = PracticeRange.Open();
        const float distance = 8f, speed = 3f;
        var target = range.Target(ahead: distance, side: 0f);
        var bot = range.Bot(profile);

        var still = range.MeanErrorWhileFiring(bot, target, frames: 60 * 12, speed: 0f);
        var moving = range.MeanErrorWhileFiring(bot, target, frames: 60 * 12, speed: speed);

        var expectStill = profile.AimErrorDegrees + profile.RangeErrorPerTenMetres * distance / 10f;
        var expectMoving = expectStill + profile.MovingErrorPerMetrePerSecond * speed;
        output.WriteLine($"{name}: still {still.Mean:0.00}° over {still.Frames} frames (about {expectStill:0.00}), moving {moving.Mean:0.00}° over {moving.Frames} (about {expectMoving:0.00})");
        Assert.True(still.Frames > 60 && moving.Frames > 60, "too few frames of fire to measure");
        // The view chases an aim point that wanders, and fires within a small cone of it: about, not exactly.
        Assert.InRange(still.Mean, expectStill * 0.6f, expectStill * 1.4f + 0.5f);
        Assert.InRange(moving.Mean, expectMoving * 0.6f, expectMoving * 1.4f + 0.5f);
        Assert.True(moving.Mean > still.Mean + profile.MovingErrorPerMetrePerSecond * speed * 0.5f, "a moving target was aimed at no worse than a still one");
    }

    /// <summary>
    /// A target that appears well to the side is reached by a flick that goes past it by about the profile's share
    /// of the turn, measured over the first half second of the turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limited))]
    public void A_flick_onto_a_new_target_overshoots_by_about_the_profiles_share(string name)
    {
        var profile = AutoplayProfile.Named(name)!;
        using var range = PracticeRange.Open();
        var camera = range.Camera;
        var bot = range.Bot(profile);
        // The view settles where the bot means to look round, and the target comes into sight to its side.
        for (var frame = 0; frame < 60; frame++)
            range.Play(bot);
        var target = range.Target(ahead: 6f, side: -4f);
        var turn = 0f;
        var past = float.MinValue;
        var turning = 0;
        for (var frame = 0; frame < 180 && turning < 30; frame++)
        {
            bot.Tick();
            // The turn the flick is made of: from where the view was when the bot reacted.
            if (bot.Reacted && turning == 0)
                turn = MathUtil.WrapAngle(range.YawTo(target) - camera.Yaw);
            foreach (var key in new[] { Key.W, Key.A, Key.D, Key.Space })
                range.Game.Input.Release(key);
            range.Game.Step();
            if (!bot.Reacted)
                continue;
            turning++;
            past = MathF.Max(past, MathF.Sign(turn) * MathUtil.WrapAngle(camera.Yaw - range.YawTo(target)));
        }
        var expected = MathF.Abs(turn) * profile.FlickOvershoot;
        output.WriteLine($"{name}: a {MathF.Abs(turn):0}° turn went {past:0.0}° past the target (about {expected:0.0})");
        Assert.Equal(30, turning);
        // Past by the share, less the last degree at which the flick counts as done, give or take the aim error.
        Assert.InRange(past, expected - 1f - profile.AimErrorDegrees, expected + profile.AimErrorDegrees);
    }

    /// <summary>A soldier seen and then walled in is remembered where it was for the profile's memory, and no longer.</summary>
    [Theory]
    [MemberData(nameof(Limited))]
    public void A_soldier_that_went_behind_a_wall_is_forgotten_after_the_profiles_memory(string name)
    {
        var profile = AutoplayProfile.Named(name)!;
        using var range = PracticeRange.Open();
        var target = range.Target(ahead: 8f, side: 0f);
        var bot = range.Bot(profile);
        for (var frame = 0; frame < 180 && !(bot.Reacted && bot.Sighted == target); frame++)
            range.Play(bot);
        Assert.True(bot.Reacted && bot.Sighted == target, "the target was never seen");
        range.WallIn(target);
        var memory = (int)(profile.MemorySeconds * 60f);
        var remembered = 0;
        for (var frame = 0; frame < memory + 60 && bot.Remembers(target); frame++)
        {
            range.Play(bot);
            Assert.Null(bot.Sighted);
            remembered++;
        }
        output.WriteLine($"{name}: remembered {remembered} frames behind the wall (memory {memory})");
        Assert.False(bot.Remembers(target), "still remembered long after its memory");
        Assert.InRange(remembered, memory - 2, memory + 2);
    }

    /// <summary>
    /// With an empty weapon the newcomer presses R, and with nobody in sight it tops up a partly spent one; the
    /// expert keeps firing what it has.
    /// </summary>
    [Theory]
    [InlineData("newcomer", 0, true)]
    [InlineData("newcomer", 5, true)]
    [InlineData("expert", 0, true)]
    [InlineData("expert", 5, false)]
    public void Reloads_when_empty_and_when_safe_with_a_partly_spent_weapon(string name, int rounds, bool reloads)
    {
        using var range = PracticeRange.Open();
        var bot = range.Bot(AutoplayProfile.Named(name)!);
        var hub = range.Player.GetComponent<PlayerEventHub>()!;
        var full = hub.CurrentWeaponMaxAmmoCount.Get();
        Assert.True(full > rounds);
        range.SetRounds(rounds);
        for (var frame = 0; frame < 60 * 4; frame++)
            range.Play(bot);
        Assert.Equal(reloads ? full : rounds, hub.CurrentWeaponAmmoCount.Get());
    }

    /// <summary>
    /// Level 1 with the newcomer hurt to a third of its health and no health box to go for: shot at, it makes for a
    /// spot out of the shooter's line of fire, gets there, and once in it the shooter cannot see it.
    /// </summary>
    [Fact]
    public void The_hurt_newcomer_backs_off_out_of_the_line_of_fire_of_the_soldier_shooting_it()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        BotLevel.RemoveHealthBoxes();
        var bot = new LevelBot(game.Input, AutoplayProfile.Newcomer);
        bot.Calibrate(game.Step);
        var health = Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!;
        health.CurrentHealth = health.MaxHealth * 0.35f;
        var manager = GameManager.Instance;
        var camera = SceneObject.FindComponent<FpsCamera>()!;
        DamageHandler? threat = null;
        var hidden = false;
        int frames = 0, running = 0, retreating = 0;
        for (; frames < 60 * 90 && !manager.gameover && !manager.win && !hidden; frames++)
        {
            bot.Tick();
            game.Step();
            if (bot.Backing is LevelBot.Retreat.ToCover)
            {
                threat = bot.Threat;
                retreating++;
                running += bot.Running ? 1 : 0;
            }
            if (bot.Backing is LevelBot.Retreat.InCover && threat is { CurrentHealth: > 0f })
                hidden = !Sees(threat, camera.Transform.Position);
        }
        output.WriteLine($"after {frames / 60f:0.0} s: threat {threat?.SceneObject.Name}, hidden {hidden}, {retreating} frames making for cover, {running} of them running, health {health.CurrentHealth:0}");
        Assert.NotNull(threat);
        Assert.True(hidden, "it never got out of the shooter's line of fire");
        Assert.True(running > 0, "it did not run for cover");
    }

    /// <summary>
    /// Hurt with nobody about, the newcomer runs to a health pickup in reach and comes back to the fight once it is
    /// taken; one too far is left alone, and a player with health to spare goes for none.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 10f, true)]
    [InlineData(0.35f, 40f, false)]
    [InlineData(0.9f, 10f, false)]
    public void The_hurt_newcomer_goes_for_a_pickup_in_reach(float share, float ahead, bool goes)
    {
        using var range = PracticeRange.Open();
        var bot = range.Bot(AutoplayProfile.Newcomer);
        var health = range.Player.GetComponent<PlayerDamageHandler>()!;
        health.CurrentHealth = health.MaxHealth * share;
        var pickup = range.Ground(ahead);
        var pickups = new List<Vector3> { pickup };
        bot.Pickups = () => pickups;
        int went = 0, ran = 0;
        var reached = false;
        for (var frame = 0; frame < 60 * 10 && !reached; frame++)
        {
            bot.Tick();
            range.Game.Step();
            went += bot.Backing == LevelBot.Retreat.ToPickup ? 1 : 0;
            ran += bot.Running ? 1 : 0;
            var rest = pickup - range.Player.Transform.Position;
            rest.Y = 0f;
            reached = rest.Length() < 1f;
        }
        Assert.Equal(goes, reached);
        Assert.Equal(goes, went > 0);
        if (!goes)
            return;
        Assert.True(ran > 0, "it walked to the pickup");
        // Taken: it is gone from the map, and the bot goes back to its business.
        pickups.Clear();
        bot.Tick();
        range.Game.Step();
        Assert.Equal(LevelBot.Retreat.None, bot.Backing);
        Assert.False(bot.Running);
    }

    /// <summary>Level 1 played by the newcomer with little health left and no health box to find: it loses, as someone new can.</summary>
    [Fact]
    public void The_newcomer_can_lose()
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        BotLevel.RemoveHealthBoxes();
        var bot = new LevelBot(game.Input, AutoplayProfile.Newcomer);
        bot.Calibrate(game.Step);
        var health = Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!;
        health.CurrentHealth = 10f;
        var manager = GameManager.Instance;
        var frames = 0;
        for (; frames < 60 * 120 && !manager.gameover && !manager.win; frames++)
        {
            bot.Tick();
            game.Step();
        }
        bot.Stop();
        output.WriteLine($"after {frames / 60f:0} s: {manager.EnemyCounter} / {manager.TotalEnemies} kills, gameover {manager.gameover}");
        Assert.True(manager.gameover, $"the newcomer did not lose with 10 health: {manager.EnemyCounter} kills, win {manager.win}");
    }

    /// <summary>
    /// Level 1 played for a minute: the limited players walk, running for at most a fifth of the time they move
    /// (only into cover or to a pickup); the newcomer steps aside for a little of its firing, the regular for more;
    /// the expert neither runs nor strafes.
    /// </summary>
    [Theory]
    [InlineData("newcomer", 0.02f, 0.25f)]
    [InlineData("regular", 0.2f, 0.5f)]
    [InlineData("expert", 0f, 0f)]
    public void Limited_players_walk_and_strafe_a_little_while_firing(string name, float leastStrafe, float mostStrafe)
    {
        using var game = BotLevel.Start(mode: 1, level: 1);
        var bot = new LevelBot(game.Input, AutoplayProfile.Named(name)!);
        bot.Calibrate(game.Step);
        var manager = GameManager.Instance;
        int moving = 0, running = 0, firing = 0, strafing = 0, frames = 0;
        for (; frames < 60 * 60 && !manager.gameover && !manager.win; frames++)
        {
            bot.Tick();
            game.Step();
            moving += bot.Walking ? 1 : 0;
            running += bot.Running ? 1 : 0;
            firing += bot.Firing ? 1 : 0;
            strafing += bot.Firing && bot.Strafing ? 1 : 0;
        }
        bot.Stop();
        var health = Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!.CurrentHealth;
        var strafeShare = firing > 0 ? (float)strafing / firing : 0f;
        output.WriteLine($"{name}: {frames / 60f:0} s, {manager.EnemyCounter} / {manager.TotalEnemies} kills, health {health:0}, won {manager.win}; "
            + $"ran {running} of {moving} frames moving, strafed {strafing} of {firing} frames firing ({strafeShare:P0})");
        Assert.True(running <= moving * 0.2f, $"{name} ran {running} of {moving} frames");
        Assert.True(firing > 120, $"{name} hardly fired: {firing} frames");
        Assert.InRange(strafeShare, leastStrafe, mostStrafe);
    }

    /// <summary>
    /// Mode 2, level 1, with the kill target met and nobody left to fight: the bot walks to the marked case, opens it
    /// and draws the pattern, a stroke per dot at the profile's pace; a hand that lets go early (here always)
    /// starts again and still defuses the bomb.
    /// </summary>
    [Theory]
    [InlineData("newcomer", 0f, 15, 24)]
    [InlineData("newcomer", 1f, 15, 24)]
    [InlineData("regular", 0f, 9, 15)]
    [InlineData("expert", 0f, 8, 8)]
    public void The_lock_is_drawn_at_the_profiles_pace(string name, float restartChance, int fewestFrames, int mostFrames)
    {
        using var game = BotLevel.Start(mode: 2, level: 1);
        foreach (var o in Runtime.Current!.AllObjects.ToList())
            if (o.Name == "EnemySpawner" || o.CompareTag(Tags.Enemy))
                o.SetActive(false);
        var bot = new BombBot(game.Input, AutoplayProfile.Named(name)! with { PatternRestartChance = restartChance });
        bot.Calibrate(game.Step);
        var manager = GameManager.Instance;
        manager.EnemyCounter = KillTargets.Current;
        var strokes = new List<int>();
        int joined = 0, last = -1;
        for (var frame = 0; frame < 60 * 120 && !manager.win && !manager.gameover; frame++)
        {
            bot.Tick();
            game.Step();
            var now = Defuse.Game.Minigame.NewLinePath.Static?.indexes.Count ?? 0;
            if (now > joined && last >= 0 && now > 1)
                strokes.Add(frame - last);
            if (now != joined)
                last = frame;
            joined = now;
        }
        output.WriteLine($"{name}: strokes of {string.Join(", ", strokes)} frames, {bot.Restarts} restarts, stage {bot.Stage}");
        Assert.True(manager.win, $"not won: stage {bot.Stage}, gameover {manager.gameover}");
        Assert.Equal(restartChance > 0f ? 1 : 0, bot.Restarts);
        Assert.All(strokes, s => Assert.InRange(s, fewestFrames, mostFrames));
    }

    private static bool Sees(DamageHandler soldier, Vector3 eye)
    {
        var collider = soldier.GetComponentInChildren<Collider>()!;
        var (min, max) = collider.Bounds;
        var from = new Vector3((min.X + max.X) * 0.5f, min.Y + (max.Y - min.Y) * 0.62f, (min.Z + max.Z) * 0.5f);
        var hits = new List<RaycastHit>();
        var along = eye - from;
        Physics.RaycastAll(from, Vector3.Normalize(along), hits, along.Length());
        foreach (var hit in hits)
            if (!hit.Collider.IsTrigger && hit.Distance < along.Length() - 0.3f
                && hit.SceneObject.GetComponentInParent<PlayerEventHub>() is null && hit.SceneObject.GetComponentInParent<DamageHandler>() is null)
                return false;
        return true;
    }
}

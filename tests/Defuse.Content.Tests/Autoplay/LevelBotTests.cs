using Xunit.Abstractions;
using Defuse.Content.Autoplay;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>Levels played to the end by the scripted player, through the same input a person gives.</summary>
public sealed class LevelBotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_bot_clears_a_mode_one_level_and_the_next_one_opens(int level)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetLevelNumber(level);
        _PlayerPrefs.SetCurrentLevelNumber(level);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        var bot = new LevelBot(game.Input);
        bot.Calibrate(game.Step);
        var health = Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!;
        var frames = 0;
        var manager = GameManager.Instance;
        for (; frames < 60 * 600 && !manager.gameover && !manager.win; frames++)
        {
            bot.Tick();
            game.Step();
            if (frames % 600 == 0 && Environment.GetEnvironmentVariable("BOT_TRACE") is not null)
                output.WriteLine($"t={frames / 60} kills={manager.EnemyCounter} pos={Game_Controller.Static!.Player!.Transform.Position} target={bot.Target?.SceneObject.Name}@{bot.Target?.Transform.Position} walk={bot.Walking} fire={bot.Firing} err={bot.AimError} scale={Time.Scale} active={Game_Controller.Static!.Player!.ActiveInHierarchy} paused={Defuse.Fps.Core.FpsGlobals.Paused} popups={string.Join(",", GamePlayScript.Static!.popups.Select(p => p is not null && p.ActiveInHierarchy ? 1 : 0))}");
        }
        bot.Stop();
        if (!manager.win)
        {
            output.WriteLine($"player at {Game_Controller.Static!.Player!.Transform.Position}, target {bot.Target?.SceneObject.Name}");
            foreach (var o in SceneObject.FindAllWithTag("Enemy"))
                if (o.GetComponent<DamageHandler>() is { } h)
                    output.WriteLine($"  left: {o.Name} at {o.Transform.Position} health {h.CurrentHealth} active {o.ActiveInHierarchy}");
            var cover = SceneObject.FindAllWithTag("Enemy").First(o => o.Name == "Cover");
            var eye = SceneObject.FindComponent<Defuse.Fps.View.FpsCamera>()!.Transform;
            for (var i = 0; i < 16; i++)
            {
                game.StepSeconds(0.5f);
                var col = cover.GetComponent<Collider>()!;
                var (mn, mx) = col.Bounds;
                var aim = (mn + mx) * 0.5f;
                var hitName = Physics.Raycast(eye.Position, Vector3.Normalize(aim - eye.Position), out var hh, 30f) ? hh.SceneObject.Name + "@" + hh.Distance : "none";
                output.WriteLine($"  cover collider {col.Enabled} bounds {mn}..{mx} eye {eye.Position} ray {hitName} anim {cover.GetComponentInChildren<Animator>()?.GetCurrentState(0).Name}");
            }
            foreach (var o in Runtime.Current!.AllObjects)
                if (o.GetComponent<Defuse.Game.Enemies.EnemySpawner>() is { } sp)
                    output.WriteLine($"  spawner at {o.Transform.Position} enabled {sp.Enabled} active {o.ActiveInHierarchy}");
        }
        output.WriteLine($"level {level}: {manager.EnemyCounter} / {manager.TotalEnemies} kills in {frames / 60f:0} s, health {health.CurrentHealth:0}");
        Assert.True(manager.win, $"the bot did not clear level {level}: {manager.EnemyCounter} kills, gameover {manager.gameover}");
        Assert.True(game.RunUntil(() => GamePlayScript.Static!.popups[GamePlayScript.CompletePopup]!.ActiveInHierarchy
            || GamePlayScript.Static!.popups[GamePlayScript.LastLevelCompletePopup]!.ActiveInHierarchy, 5f), "no win popup");
        Assert.True(_PlayerPrefs.GetLevelNumber() >= Math.Min(level + 1, 7), "the next level did not open");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}

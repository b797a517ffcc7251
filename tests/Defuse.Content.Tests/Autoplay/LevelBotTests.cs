/*
 * Plays mode 1 levels headlessly with two scripted players. LevelBot is started on a level that
 * BotLevel has already opened, and must win it alone. Autoplay is given a freshly loaded gameplay
 * scene, so it must also get past the story and go on to the next level. Both act through the
 * game's input, and both runs are bounded in time so that a stuck player ends in a failed
 * assertion.
 */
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
        using var game = BotLevel.Start(mode: 1, level);
        var bot = new LevelBot(game.Input);
        bot.Calibrate(game.Step);
        var health = Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!;
        var frames = 0;
        var manager = GameManager.Instance;
        // Ticks before each step, so the bot's input is in place for the frame being run. The
        // limit of 36000 frames is 600 seconds at 60 a second.
        for (; frames < 60 * 600 && !manager.gameover && !manager.win; frames++)
        {
            bot.Tick();
            game.Step();
            // BOT_TRACE=1 prints where the bot is and what it does every ten seconds, for tuning maps.
            if (frames % 600 == 0 && Environment.GetEnvironmentVariable("BOT_TRACE") is not null)
                output.WriteLine($"t={frames / 60} kills={manager.EnemyCounter} at {Game_Controller.Static!.Player!.Transform.Position} target {bot.Target?.SceneObject.Name} walk {bot.Walking} fire {bot.Firing} aim error {bot.AimError}");
        }
        // The loop no longer ticks the bot, yet RunUntil below still steps the game, so the bot is
        // stopped first.
        bot.Stop();
        if (!manager.win)
        {
            // Where it got stuck and who is left, to tell a map that cannot be won from a bot that went astray.
            output.WriteLine($"player at {Game_Controller.Static!.Player!.Transform.Position}, target {bot.Target?.SceneObject.Name}");
            foreach (var o in SceneObject.FindAllWithTag("Enemy"))
                if (o.GetComponent<DamageHandler>() is { } h)
                    output.WriteLine($"  left: {o.Name} at {o.Transform.Position} health {h.CurrentHealth}");
        }
        output.WriteLine($"level {level}: {manager.EnemyCounter} / {manager.TotalEnemies} kills in {frames / 60f:0} s, health {health.CurrentHealth:0}");
        Assert.True(manager.win, $"the bot did not clear level {level}: {manager.EnemyCounter} kills, gameover {manager.gameover}");
        Assert.True(game.RunUntil(BotLevel.WinShown, 5f), "no win popup");
        // Start stored the level itself as the highest unlocked, so clearing level 2 must raise it
        // to at least 3; the cap keeps level 7 at 7.
        Assert.True(_PlayerPrefs.GetLevelNumber() >= Math.Min(level + 1, 7), "the next level did not open");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Autoplay_dismisses_the_story_wins_level_one_and_moves_on_with_level_two_open()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        // As level selection leaves it on a first visit.
        _PlayerPrefs.SetLevelNumber(1);
        _PlayerPrefs.SetCurrentLevelNumber(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        var autoplay = new Defuse.Content.Autoplay.Autoplay(game.Input);
        var first = (GamePlayScript?)null;
        // The condition does the ticking: autoplay acts each time RunUntil evaluates it, for at
        // most 300 seconds.
        Assert.True(game.RunUntil(() =>
        {
            autoplay.Tick();
            // Keeps the first gameplay screen that exists. A different screen together with
            // current level 2 shows that a new scene was loaded, not just that the number changed.
            first ??= GamePlayScript.Static;
            return GamePlayScript.Static is { } screen && screen != first && LevelProgress.CurrentLevel == 2;
        }, 300f), "autoplay did not move on from level 1");
        Assert.Equal(2, _PlayerPrefs.GetLevelNumber());
        Assert.Contains(game.Log.Lines, l => l.Contains("autoplay: mode 1 level 1 won", StringComparison.Ordinal));
    }
}

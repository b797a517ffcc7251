/*
 * Plays whole mode 2 levels headlessly with BombBot, then checks the bot's point-to-key mapping on
 * its own. BotLevel.Start opens the level, the bot is calibrated, and each pass of the loop ticks
 * the bot before stepping the game, until a win, a game over or the frame limit. The bombText
 * message is caught on the way, because it is needed only after the run has ended.
 */
using Xunit.Abstractions;
using Defuse.Content.Autoplay;
using Defuse.Content.Minigame;
using Defuse.Game.Level;
using Defuse.Game.Minigame;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

/// <summary>A mode-2 level played to the end through a person's input: fight, find the briefcase, open it, type the pattern.</summary>
public sealed class BombBotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_bot_clears_a_mode_two_level_defuses_the_briefcase_and_the_next_one_opens(int level)
    {
        using var game = BotLevel.Start(mode: 2, level);
        var bot = new BombBot(game.Input);
        bot.Calibrate(game.Step);
        var manager = GameManager.Instance;
        var frames = 0;
        string? message = null;
        // The limit is 60 * 600 = 36000 frames, or 600 seconds at 60 frames a second, so a stuck
        // bot fails instead of hanging.
        for (; frames < 60 * 600 && !manager.gameover && !manager.win; frames++)
        {
            bot.Tick();
            game.Step();
            // Taken once, on the first frame after the bot leaves the Fighting stage; later
            // changes to the text are ignored.
            if (message is null && bot.Stage != BombBot.Phase.Fighting)
                message = SceneObject.FindComponent<CheckLevelCompletion>()!.bombText!.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Text").Value;
        }
        bot.Fighter.Stop();
        var health = Game_Controller.Static!.Player!.GetComponent<Defuse.Fps.Damage.PlayerDamageHandler>()!.CurrentHealth;
        output.WriteLine($"mode 2 level {level}: {manager.EnemyCounter} / {manager.TotalEnemies} kills, stage {bot.Stage}, {frames / 60f:0} s, health {health:0}; message \"{message}\"");
        Assert.True(manager.win, $"not won: stage {bot.Stage}, {manager.EnemyCounter} kills, gameover {manager.gameover}, player at {Game_Controller.Static!.Player!.Transform.Position}");
        Assert.Equal(BombBot.Phase.Done, bot.Stage);
        Assert.StartsWith(BriefcaseLocator.Message("").TrimEnd(), message, StringComparison.Ordinal);
        Assert.True(NewLinePath.Static!.greenLight!.ActiveSelf);
        Assert.True(game.RunUntil(BotLevel.WinShown, 5f), "no win popup");
        // Winning level 3 must open level 4; for level 7 the expected number is capped at 7.
        Assert.True(_PlayerPrefs.GetLevelNumberM2() >= Math.Min(level + 1, 7), "the next mode-2 level did not open");
        Assert.DoesNotContain(game.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, Key.Alpha7)]
    [InlineData(3, Key.Alpha9)]
    [InlineData(5, Key.Alpha5)]
    [InlineData(8, Key.Alpha2)]
    public void A_point_is_typed_with_its_key_on_the_keypads_grid(int point, Key key)
    {
        Assert.Equal(key, BombBot.KeyFor(point));
        // Points count from 1 and cells from 0, row by row with 7, 8, 9 on top: point 8 is key 2,
        // cell 7.
        Assert.Equal(point - 1, PatternKeys.CellForKey(key - Key.Alpha0));
    }
}

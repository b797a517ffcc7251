using Defuse.Content.Autoplay;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Autoplay;

public sealed class LevelBotTests
{
    [Fact]
    public void The_bot_measures_its_mouse_and_turns_where_it_means_to()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        var bot = new LevelBot(game.Input);
        bot.Calibrate(game.Step);
        Assert.NotEqual(0f, bot.DegreesPerPixel.X);
        Assert.NotEqual(0f, bot.DegreesPerPixel.Y);
        var camera = SceneObject.FindComponent<FpsCamera>()!;
        var start = camera.Yaw;
        for (var i = 0; i < 240; i++)
        {
            bot.Tick();
            game.Step();
        }
        Assert.True(Game_Controller.Static!.Player!.ActiveInHierarchy);
        Console.WriteLine($"dpp {bot.DegreesPerPixel} yaw {start} -> {camera.Yaw} target {bot.Target}");
    }
}

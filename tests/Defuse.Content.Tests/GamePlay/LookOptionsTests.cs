using Defuse.Content.Tests.Menus;
using Defuse.Fps.View;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The look sensitivity and inversion chosen in the options, felt in the level's own view.</summary>
public sealed class LookOptionsTests
{
    /// <summary>The mouse motion every measurement makes: right and up the screen, a frame's worth at a time.</summary>
    private static readonly Vector2 Motion = new(12f, -6f);

    private const int MotionFrames = 5;

    /// <summary>
    /// Takes the mouse with a click on the game view, moves it by <see cref="Motion"/> for a few frames, lets the
    /// smoothing settle, and gives back how far the view turned (yaw, pitch) in degrees.
    /// </summary>
    private static Vector2 Turn(HeadlessHost game)
    {
        // The pointer goes to the middle first, and what that move turned settles before the measurement.
        game.Input.MovePointer(new Vector2(640, 300));
        game.Step(30);
        game.Input.Click(new Vector2(640, 300));
        game.Step(30);
        var camera = Game_Controller.Static!.mainCamera!.GetComponent<FpsCamera>()!;
        var before = new Vector2(camera.Yaw, camera.Pitch);
        for (var i = 0; i < MotionFrames; i++)
        {
            game.Input.MoveMouse(Motion);
            game.Step();
        }
        game.Step(30);
        return new Vector2(camera.Yaw, camera.Pitch) - before;
    }

    /// <summary>Clicks an arrow of a row of the open options screen until the options reach what is wanted.</summary>
    /// <summary>The options screen's tab of the mouse and gamepad rows.</summary>
    private const string MousePage = "Tab1";

    private static void Set(HeadlessHost game, OptionRow row, Func<GameOptions, bool> reached, int direction)
    {
        for (var i = 0; i < 60 && !reached(PlayerOptions.Active); i++)
            game.Click((direction > 0 ? "More" : "Less") + row);
        Assert.True(reached(PlayerOptions.Active), $"{row} did not reach the value wanted");
    }

    private static HeadlessHost MainMenu()
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        Store.SetInt("Consent", 1);
        Store.SetInt("ConsentSet", 1);
        game.StepSeconds(1.6f);
        return game;
    }

    /// <summary>From the main menu through mode and level selection into mode 1's first level, story dismissed.</summary>
    private static void PlayThroughTheMenus(HeadlessHost game)
    {
        game.Click("BtnPlay");
        game.WaitForScene(SceneNames.ModeSelection);
        game.StepSeconds(2f);
        game.Click("Mode1");
        game.Click("BtnSelect");
        game.WaitForScene(SceneNames.LevelSelection);
        game.StepSeconds(1.5f);
        game.Click("BtnStart");
        game.WaitForScene(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step(2);
        game.StepSeconds(1.6f);
    }

    /// <summary>Opens the options over the paused level, sets the look there and closes them again.</summary>
    private static void SetInPauseMenu(HeadlessHost game, float sensitivity, bool invert)
    {
        game.Input.Tap(Key.Escape);
        game.Step(2);
        game.Click("BtnOptions");
        game.Click(MousePage);
        var now = PlayerOptions.Active.MouseSensitivity;
        Set(game, OptionRow.MouseSensitivity, o => MathF.Abs(o.MouseSensitivity - sensitivity) < 0.01f, sensitivity > now ? 1 : -1);
        Set(game, OptionRow.InvertY, o => o.InvertY == invert, 1);
        game.Input.Tap(Key.Escape);
        game.Step(2);
    }

    [Fact]
    public void Sensitivity_and_inversion_set_on_the_main_menu_or_the_pause_menu_turn_the_view_in_the_level()
    {
        using var game = MainMenu();
        game.Click("BtnOptions");
        game.Click(MousePage);
        Set(game, OptionRow.MouseSensitivity, o => MathF.Abs(o.MouseSensitivity - 2f) < 0.01f, 1);
        Set(game, OptionRow.InvertY, o => o.InvertY, 1);
        game.Click("BtnClose");
        PlayThroughTheMenus(game);

        var doubledInverted = Turn(game);

        SetInPauseMenu(game, 1f, invert: false);
        game.Click("BtnRESUME");
        var plain = Turn(game);

        Assert.True(MathF.Abs(plain.X) > 1f && MathF.Abs(plain.Y) > 0.5f, $"the mouse did not turn the view: {plain}");
        // Right turns the same way at either sensitivity, twice as far at 2; up looks up unless inverted.
        Assert.Equal(2f * plain.X, doubledInverted.X, 1);
        Assert.Equal(-2f * plain.Y, doubledInverted.Y, 1);

        // Set while paused and carried into the level played again.
        SetInPauseMenu(game, 2f, invert: true);
        var played = GamePlayScript.Static;
        game.Click("BtnREPLAY");
        Assert.True(game.RunUntil(() => GamePlayScript.Static is { } s && s != played, 5f), "the level did not load again");
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step(2);
        game.StepSeconds(1.6f);
        var replayed = Turn(game);
        Assert.Equal(doubledInverted.X, replayed.X, 1);
        Assert.Equal(doubledInverted.Y, replayed.Y, 1);
    }
}

/*
 * Walks the opening menus with Enter alone, or after one mouse click, and checks the scene reached
 * or the values stored. Each press goes through a helper that taps the key and steps two frames,
 * so the next check sees its effect.
 */
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>A player who reaches for the keyboard, whether or not the mouse was used before.</summary>
public sealed class KeyboardMenuTests
{
    private static void Enter(HeadlessHost game)
    {
        game.Input.Tap(Key.Enter);
        game.Step(2);
    }

    [Fact]
    public void The_first_enter_on_the_consent_question_gives_its_safe_answer()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        game.StepSeconds(1.6f);
        Enter(game);
        Assert.False(MenuDriver.Showing("Consent"));
        Assert.Equal((1, 0), (Store.GetInt("Consent"), Store.GetInt("ConsentSet")));
    }

    [Fact]
    public void After_the_mouse_the_first_enter_on_each_screen_presses_its_default_choice()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        // Stored before the first frame runs, so the consent question does not come up and take
        // the click meant for the menu.
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        game.Click("BtnPlay");
        game.WaitForScene(SceneNames.ModeSelection);
        game.StepSeconds(2f);
        Enter(game);
        game.WaitForScene(SceneNames.LevelSelection);
        Enter(game);
        game.WaitForScene(SceneNames.GamePlayMode1);
    }
}

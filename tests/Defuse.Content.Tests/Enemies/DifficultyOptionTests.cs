/*
 * Clicks through the options screen of a headless main menu and compares the label with the
 * player's options after each run of clicks. Both go into one tuple, so text and setting must
 * agree; the later checks read the stored options.
 */
using Defuse.Content.Tests.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Enemies;

public sealed class DifficultyOptionTests
{
    [Fact]
    public void The_options_screen_steps_the_difficulty_between_easy_and_hard_and_keeps_it()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu);
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        game.Click("BtnOptions");
        var value = SceneObject.Find("ValueDifficulty")!.GetComponent<Text>()!;
        Assert.Equal(("NORMAL", Difficulty.Normal), (value.Value, PlayerOptions.Active.Difficulty));

        game.Click("MoreDifficulty");
        game.Click("MoreDifficulty");
        Assert.Equal(("HARD", Difficulty.Hard), (value.Value, PlayerOptions.Current!.Stored.Difficulty));

        // Three steps down from HARD must end on EASY, not come round to HARD again.
        game.Click("LessDifficulty");
        game.Click("LessDifficulty");
        game.Click("LessDifficulty");
        Assert.Equal(("EASY", Difficulty.Easy), (value.Value, PlayerOptions.Current.Stored.Difficulty));
    }
}

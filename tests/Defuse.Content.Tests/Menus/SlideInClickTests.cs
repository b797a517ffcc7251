using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>Clicks on a popup that is still sliding in: the quit question drops in from the top of the main menu.</summary>
public sealed class SlideInClickTests
{
    private static HeadlessHost QuitQuestionSliding(int framesIn)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu);
        Store.SetInt("Consent", 1);
        game.StepSeconds(1.6f);
        game.Input.Tap(Key.Escape);
        game.Step(1 + framesIn);
        return game;
    }

    private static Vector2 Drawn(HeadlessHost game, string name) =>
        game.Runtime.Interface.Layout().Last(e => e.Graphic.SceneObject.Name == name && e.Graphic is Image).ScreenRect.Center;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_click_where_the_sliding_button_is_drawn_presses_it(int framesIn)
    {
        using var game = QuitQuestionSliding(framesIn);
        var no = Drawn(game, "BtnNO");
        game.Input.Click(no);
        game.Step();
        // Between the press and the release the button slid on.
        Assert.NotEqual(no, Drawn(game, "BtnNO"));
        game.Step();
        Assert.False(MenuDriver.Showing("Dailog"));
    }

    [Fact]
    public void Dragging_off_the_sliding_button_before_letting_go_still_cancels_the_click()
    {
        using var game = QuitQuestionSliding(3);
        var no = Drawn(game, "BtnNO");
        game.Input.MovePointer(no);
        game.Input.PointerDown();
        game.Step();
        game.Input.MovePointer(no + new Vector2(0, 300));
        game.Input.PointerUp();
        game.Step(2);
        Assert.True(MenuDriver.Showing("Dailog"));
    }
}

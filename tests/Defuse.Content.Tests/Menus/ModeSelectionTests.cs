/*
 * Checks which mode the mode selection screen hands on, how its highlight follows the clicks, and
 * where the back key leads. The tests let the screen settle, click through MenuDriver and read the
 * screen component, GameManager and the next scene.
 */
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class ModeSelectionTests
{
    [Fact]
    public void Select_without_touching_a_mode_chooses_mode_one()
    {
        using var game = HeadlessGame.Start("1_ModeSelection");
        game.StepSeconds(2f);
        game.Click("BtnSelect");
        Assert.Equal(1, GameManager.Instance.Mode);
        game.WaitForScene("2_LevelSelection");
        Assert.True(MenuDriver.Showing("Mode1Levels"));
    }

    [Fact]
    public void Picking_two_then_one_leaves_only_the_first_highlight()
    {
        using var game = HeadlessGame.Start("1_ModeSelection");
        game.StepSeconds(2f);
        var screen = SceneObject.FindComponent<ModeSelection>()!;
        game.Click("Mode2");
        // Index 0 is mode 1, while PickedMode counts from 1.
        Assert.Equal([false, true], screen.outlines.Select(o => o.ActiveSelf));
        game.Click("Mode1");
        Assert.Equal([true, false], screen.outlines.Select(o => o.ActiveSelf));
        Assert.Equal(1, screen.PickedMode);
    }

    [Fact]
    public void The_back_key_returns_to_the_main_menu()
    {
        using var game = HeadlessGame.Start("1_ModeSelection");
        game.Step();
        // Held, not tapped, so the key is still down while the scene changes.
        game.Input.Hold(Key.Escape);
        game.WaitForScene("0_MainMenu");
    }
}

/*
 * Checks how stored progress opens and locks the tiles of the level selection screen, and what
 * happens when a locked one is picked or started. Open prepares the mode and the progress and runs
 * the first frame; the tests then click through MenuDriver. They read the outcome from the screen
 * component, the active scene and the stored current level.
 */
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// Mode 1 keeps its progress under "Level" and mode 2 under "LevelM2", so the key has to follow
    /// the mode. The caller owns the returned game and disposes it.
    /// </summary>
    private static HeadlessHost Open(int mode, int unlocked)
    {
        var game = HeadlessGame.Start("2_LevelSelection");
        GameManager.Instance.Mode = mode;
        Store.SetInt(mode == 1 ? "Level" : "LevelM2", unlocked);
        // The screen reads the stored progress when it starts, on the first frame.
        game.Step();
        return game;
    }

    /// <summary>
    /// The note names the level just before the clicked one, not the highest open one: with 3 open,
    /// level 7 asks for a win in level 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, "WIN LEVEL 3 TO UNLOCK")]
    [InlineData(1, 3, 7, "WIN LEVEL 6 TO UNLOCK")]
    [InlineData(2, 1, 2, "WIN LEVEL 1 TO UNLOCK")]
    public void A_locked_tile_says_which_win_opens_it_and_an_open_one_hides_the_note(int mode, int unlocked, int level, string message)
    {
        using var game = Open(mode, unlocked);
        var screen = SceneObject.FindComponent<LevelSelection>()!;
        var note = screen.lockedNote!;
        Assert.False(note.SceneObject.ActiveInHierarchy);

        game.Click($"Level{level}");
        Assert.True(note.SceneObject.ActiveInHierarchy);
        Assert.Equal(message, note.Value);
        game.Click("BtnStart");
        game.Step(3);
        Assert.Equal("2_LevelSelection", Scenes.Active.Name);
        Assert.True(note.SceneObject.ActiveInHierarchy);

        game.Click("Level1");
        Assert.False(note.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_three_levels_open_the_fourth_onwards_stay_locked_and_cannot_start()
    {
        using var game = Open(mode: 1, unlocked: 3);
        var screen = SceneObject.FindComponent<LevelSelection>()!;
        // Index 0 is level 1, so progress 3 clears the locks at indexes 0 to 2. Mode 2 has no
        // stored progress here and keeps only its first level open.
        Assert.Equal([false, false, false, true, true, true, true], screen.locksM1.Select(l => l.ActiveSelf));
        Assert.All(screen.locksM2.Skip(1), l => Assert.True(l.ActiveSelf));

        game.Click("Level2");
        game.Click("Level5");
        // The outline follows the pick even onto a locked tile; only the start is refused.
        Assert.Equal([false, false, false, false, true, false, false], screen.outlinesM1.Select(o => o.ActiveSelf));
        game.Click("BtnStart");
        game.Step(5);
        Assert.Equal("2_LevelSelection", Scenes.Active.Name);
        Assert.False(MenuDriver.Showing("LoadingPanel"));
        // Still 1 although the open level 2 was clicked on the way: a pick is not stored until a
        // start goes through.
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumber());

        game.Click("Level3");
        game.Click("BtnStart");
        game.WaitForScene("3_GamePlay");
        Assert.Equal(3, _PlayerPrefs.GetCurrentLevelNumber());
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumberM2());
    }

    [Fact]
    public void An_impossible_stored_level_opens_every_level_with_a_log_line()
    {
        // 12 exceeds the 7 levels, so the screen must neither fail nor lock anything, only report
        // it.
        using var game = Open(mode: 2, unlocked: 12);
        var screen = SceneObject.FindComponent<LevelSelection>()!;
        Assert.All(screen.locksM2, l => Assert.False(l.ActiveSelf));
        Assert.True(game.Log.Contains("beyond the 7 levels"));
    }

    [Fact]
    public void The_back_key_returns_to_mode_selection()
    {
        using var game = Open(mode: 1, unlocked: 1);
        game.Input.Hold(Key.Escape);
        game.WaitForScene("1_ModeSelection");
    }
}

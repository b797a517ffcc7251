/*
 * Checks the level selection screen of a headless game: which tiles are locked, what the note says
 * about a locked one, and which level START really begins. Each test opens the screen through one
 * helper that sets the mode and the stored progress, then clicks tiles by name with MenuDriver.
 * Results are read from the screen's own lock and outline arrays, from the drawn layout and from
 * the stored current level.
 */
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class LevelSelectionTests
{
    /// <summary>
    /// The scene is started but not stepped until mode and progress are in place; values written
    /// after that first step would come too late. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Open(int mode, int unlocked)
    {
        var game = HeadlessGame.Start("2_LevelSelection");
        GameManager.Instance.Mode = mode;
        // Each mode keeps its progress under its own key, so setting one leaves the other alone:
        // with mode 1 at 3, the second mode is still locked from level 2 on.
        Store.SetInt(mode == 1 ? "Level" : "LevelM2", unlocked);
        // The screen reads the stored progress when it starts, on the first frame.
        game.Step();
        return game;
    }

    /// <summary>
    /// The win asked for is the level just before the clicked tile, not the last one open: with 3
    /// levels open, tile 7 asks for level 6.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 4, "WIN LEVEL 3 TO UNLOCK", "LEVEL 4 IS LOCKED: WIN LEVEL 3 TO UNLOCK IT")]
    [InlineData(1, 3, 7, "WIN LEVEL 6 TO UNLOCK", "LEVEL 7 IS LOCKED: WIN LEVEL 6 TO UNLOCK IT")]
    [InlineData(2, 1, 2, "WIN LEVEL 1 TO UNLOCK", "LEVEL 2 IS LOCKED: WIN LEVEL 1 TO UNLOCK IT")]
    public void A_locked_tile_says_which_win_opens_it_start_says_why_nothing_starts_and_an_open_one_hides_the_note(
        int mode, int unlocked, int level, string message, string refused)
    {
        using var game = Open(mode, unlocked);
        var screen = SceneObject.FindComponent<LevelSelection>()!;
        var note = screen.lockedNote!;
        Assert.False(note.SceneObject.ActiveInHierarchy);

        game.Click($"Level{level}");
        Assert.True(note.SceneObject.ActiveInHierarchy);
        Assert.Equal(message, note.Value);
        game.Click("BtnStart");
        Assert.Equal(refused, note.Value);
        // The note swells for a moment and settles back, however often START is pressed.
        game.Step(2);
        Assert.True(note.Transform.LocalScale.X > 1f);
        // Counted while the note is still swelling, so a second START that stacked another tween
        // on the running one would raise the number.
        var tweens = game.Runtime.Tweens.Count;
        game.Click("BtnStart");
        Assert.Equal(tweens, game.Runtime.Tweens.Count);
        game.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, note.Transform.LocalScale);
        Assert.Equal("2_LevelSelection", Scenes.Active.Name);
        Assert.True(note.SceneObject.ActiveInHierarchy);

        // Choosing the locked tile again puts the short message back in place of the longer one
        // START left there.
        game.Click($"Level{level}");
        Assert.Equal(message, note.Value);
        game.Click("Level1");
        Assert.False(note.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_locked_tile_shows_its_padlock_over_its_number_and_an_open_one_its_number()
    {
        using var game = Open(mode: 1, unlocked: 3);
        // The list is in drawing order, so a higher index is drawn later and lies on top. A lock
        // that is not drawn has no entry, and FindIndex then gives the -1 expected of open tiles.
        var layout = game.Runtime.Interface.Layout().ToList();
        for (var n = 1; n <= 7; n++)
        {
            var tile = SceneObject.Find($"Mode1Levels")!.Transform.Find($"Level{n}")!;
            var number = layout.FindIndex(e => e.Graphic.SceneObject == tile.Find("Number")!.SceneObject);
            var cover = layout.FindIndex(e => e.Graphic.SceneObject == tile.Find("Lock")!.SceneObject);
            if (n <= 3)
            {
                Assert.Equal(-1, cover);
                continue;
            }
            // Drawn after the number, opaque, and over all of it.
            Assert.True(cover > number, $"level {n}: the lock is drawn under the number");
            // The graphic's own alpha times the alpha it is laid out with, so a lock made
            // see-through either way fails.
            Assert.Equal(1f, layout[cover].Graphic.Color.A * layout[cover].Alpha);
            var face = layout[cover].ScreenRect;
            var digit = layout[number].ScreenRect;
            Assert.True(face.X <= digit.X && face.Y <= digit.Y && face.Max.X >= digit.Max.X && face.Max.Y >= digit.Max.Y, $"level {n}: the number sticks out of the lock");
        }
    }

    [Fact]
    public void With_three_levels_open_the_fourth_onwards_stay_locked_and_cannot_start()
    {
        using var game = Open(mode: 1, unlocked: 3);
        var screen = SceneObject.FindComponent<LevelSelection>()!;
        // Index 0 is level 1, so three open levels give three inactive locks and four active ones.
        Assert.Equal([false, false, false, true, true, true, true], screen.locksM1.Select(l => l.ActiveSelf));
        Assert.All(screen.locksM2.Skip(1), l => Assert.True(l.ActiveSelf));

        game.Click("Level2");
        game.Click("Level5");
        // A locked tile can still be selected: the outline moves from level 2 to level 5, index 4,
        // and only START refuses.
        Assert.Equal([false, false, false, false, true, false, false], screen.outlinesM1.Select(o => o.ActiveSelf));
        game.Click("BtnStart");
        game.Step(5);
        Assert.Equal("2_LevelSelection", Scenes.Active.Name);
        Assert.False(MenuDriver.Showing("LoadingPanel"));
        // Still 1, although the open level 2 was chosen on the way: selecting a tile does not
        // store it as the current level.
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumber());

        game.Click("Level3");
        game.Click("BtnStart");
        game.WaitForScene("3_GamePlay");
        Assert.Equal(3, _PlayerPrefs.GetCurrentLevelNumber());
        // Starting a level in mode 1 leaves the current level of mode 2 as it was.
        Assert.Equal(1, _PlayerPrefs.GetCurrentLevelNumberM2());
    }

    [Fact]
    public void An_impossible_stored_level_opens_every_level_with_a_log_line()
    {
        // Progress of 12 exceeds the 7 levels there are; the screen must cope with it by opening
        // all of them instead of failing on the index.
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

/*
 * Drives the weapon selection scene headlessly, from its first opening to the moment select leaves
 * it. Each test starts the scene, writes any stored weapon count or choice it needs, steps past
 * the opening hint, then clicks by object name and reads the screen's parallel arrays of locks,
 * guns and marks, where the index is the weapon number. Two numbers in the store drive the
 * results: the count opens weapons 0 up to count minus 1, and the choice names the one to take
 * into a level. The weapon shown and the weapon chosen can differ, because a locked weapon may be
 * looked at without being stored.
 */
using Defuse.Game.Menus;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

public sealed class WeaponSelectionTests
{
    [Fact]
    public void The_first_opening_creates_two_weapons_and_shows_the_hint_for_three_and_a_half_seconds_beside_weapon_0()
    {
        using var game = HeadlessGame.Start("5_WeaponSelection");
        game.Step();
        var screen = SceneObject.FindComponent<WeaponSelection>()!;
        // Nothing was stored beforehand, so the 2 comes from opening the scene; it leaves locks 0
        // and 1 hidden and the other four showing.
        Assert.Equal(2, _PlayerPrefs.GetWeapon());
        Assert.Equal([false, false, true, true, true, true], screen.locks.Select(l => l.ActiveSelf));
        Assert.True(screen.hint.ActiveSelf);
        Assert.Equal([true, false, false, false, false, false], screen.guns.Select(g => g.ActiveSelf));

        // The two waits bracket the hint's end: at about 3.4 seconds it still shows, at about 3.6
        // it is gone.
        game.StepSeconds(3.4f);
        Assert.True(screen.hint.ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.False(screen.hint.ActiveSelf);
        Assert.Equal([true, false, false, false, false, false], screen.guns.Select(g => g.ActiveSelf));
        // Weapon 0 is on the stand; the rifle stays the weapon a level raises first until the player picks another.
        Assert.True(screen.chosenMarks[_PlayerPrefs.FirstChosenWeapon].ActiveSelf);
    }

    [Fact]
    public void With_six_weapons_every_lock_is_hidden()
    {
        using var game = HeadlessGame.Start("5_WeaponSelection");
        // Written before the first step, so the count is already 6 when that frame runs.
        Store.SetInt("weapon", 6);
        game.Step();
        Assert.All(SceneObject.FindComponent<WeaponSelection>()!.locks, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void A_locked_weapon_can_be_shown_but_not_taken_and_an_open_one_continues_to_mode_selection_before_any_mode_is_chosen()
    {
        using var game = HeadlessGame.Start("5_WeaponSelection");
        // Waits out the hint before the first click.
        game.StepSeconds(3.6f);
        var screen = SceneObject.FindComponent<WeaponSelection>()!;

        // The fresh count of 2 opens only weapons 0 and 1, so weapon 3 is locked; the stand,
        // texture and outline must still all move to it.
        game.Click("Weapon3");
        Assert.Equal([false, false, false, true, false, false], screen.guns.Select(g => g.ActiveSelf));
        Assert.Equal([false, false, false, true, false, false], screen.texturesObjects.Select(g => g.ActiveSelf));
        Assert.Equal([false, false, false, true, false, false], screen.outlines.Select(g => g.ActiveSelf));
        game.Click("BtnSelect");
        // Five frames give a wrongly accepted select time to change the scene before its name is
        // checked.
        game.Step(5);
        Assert.Equal("5_WeaponSelection", Scenes.Active.Name);

        game.Click("Weapon1");
        game.Click("BtnSelect");
        Assert.True(MenuDriver.Showing("LoadingPanel"));
        game.WaitForScene("1_ModeSelection");
    }

    [Fact]
    public void Choosing_an_open_weapon_stores_and_marks_it_and_a_locked_one_says_what_opens_it()
    {
        using var game = HeadlessGame.Start("5_WeaponSelection");
        // A count of 3 opens weapons 0 to 2, which makes Weapon2 below an open one and Weapon4 a
        // locked one. No choice is stored yet, so the mark starts on weapon 1.
        Store.SetInt("weapon", 3);
        game.StepSeconds(3.6f);
        var screen = SceneObject.FindComponent<WeaponSelection>()!;
        Assert.Equal([false, true, false, false, false, false], screen.chosenMarks.Select(m => m.ActiveSelf));

        game.Click("Weapon2");
        Assert.Equal(2, _PlayerPrefs.GetChosenWeapon());
        Assert.Equal([false, false, true, false, false, false], screen.chosenMarks.Select(m => m.ActiveSelf));
        Assert.False(screen.lockedNote!.SceneObject.ActiveSelf);

        game.Click("Weapon4");
        Assert.True(screen.lockedNote.SceneObject.ActiveSelf);
        Assert.Equal("WIN MODE 1 LEVEL 3 TO UNLOCK", screen.lockedNote.Value);
        // The click on the locked weapon changed what is shown, not what is stored: the choice and
        // its mark stay on 2.
        Assert.Equal(2, _PlayerPrefs.GetChosenWeapon());
        Assert.True(screen.chosenMarks[2].ActiveSelf);
        game.Click("BtnSelect");
        game.Step(5);
        Assert.Equal("5_WeaponSelection", Scenes.Active.Name);
        Assert.Equal(2, _PlayerPrefs.GetChosenWeapon());

        // Coming back shows the stored choice, marked; select takes it on in the mode last chosen.
        GameManager.Instance.Mode = 1;
        Scenes.Load("5_WeaponSelection");
        game.StepSeconds(3.6f);
        // The load builds a new screen, so the component has to be looked up again; the old
        // reference would still describe the earlier visit.
        screen = SceneObject.FindComponent<WeaponSelection>()!;
        Assert.Equal((2, 2), (screen.ShownWeapon, screen.ChosenWeapon));
        Assert.True(screen.guns[2].ActiveSelf && screen.chosenMarks[2].ActiveSelf);
        game.Click("BtnSelect");
        // With a mode already set, select goes straight to level selection instead of mode
        // selection.
        game.WaitForScene("2_LevelSelection");
        Assert.Equal(1, GameManager.Instance.Mode);
        Assert.True(SceneObject.FindComponent<LevelSelection>()!.modes[0].ActiveSelf);
    }

    /// <summary>
    /// With three weapons open, 4 is a weapon that is still locked, while 17 and -3 lie outside the
    /// six there are.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(-3)]
    public void A_stored_choice_that_is_locked_or_no_weapon_falls_back_to_the_first_with_one_log_line(int stored)
    {
        using var game = HeadlessGame.Start("5_WeaponSelection", new HeadlessOptions { EchoErrors = false });
        Store.SetInt("weapon", 3);
        _PlayerPrefs.SetChosenWeapon(stored);
        game.StepSeconds(3.6f);
        var screen = SceneObject.FindComponent<WeaponSelection>()!;
        // A bad stored choice ends on weapon 0, unlike a missing one, which leaves the mark on
        // weapon 1.
        Assert.Equal((0, 0), (screen.ShownWeapon, screen.ChosenWeapon));
        Assert.True(screen.chosenMarks[0].ActiveSelf);
        Assert.Single(game.Log.Lines, l => l.Contains("chosen weapon", StringComparison.Ordinal));
    }
}

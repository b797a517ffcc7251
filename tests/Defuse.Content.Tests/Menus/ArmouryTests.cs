/*
 * Drives the weapon screen in a headless host with clicks, key taps and stepped time, then reads
 * the outcome from scene objects, the active scene's name and the running tween count. Most tests
 * reach the screen through the main menu with OpenArmoury; the last starts on it directly. Every
 * move to another screen has to be waited for before the next click, which Arrive and Escape do by
 * waiting for the scene and then letting it settle.
 */
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.Menus;
using Defuse.Game.Player;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Menus;

/// <summary>The armoury as a player meets it: what it shows, where SELECT and Escape lead, and its turning models.</summary>
public sealed class ArmouryTests
{
    private static HeadlessHost OpenArmoury()
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu);
        // Stored before the menu is given its 1.6 seconds, because an unanswered consent question
        // would come up over the buttons clicked next.
        Store.SetInt(_PlayerPrefs.ConsentAnsweredKey, 1);
        game.StepSeconds(1.6f);
        game.Click("BtnWeapons");
        game.WaitForScene(SceneNames.WeaponSelection);
        return game;
    }

    /// <summary>
    /// Looked up anew on each use, so it holds only while the weapon scene is loaded; a test that
    /// moves on must take what it needs first.
    /// </summary>
    private static WeaponSelection Screen => SceneObject.FindComponent<WeaponSelection>()!;

    /// <summary>Presses Escape once for each scene, each press landing on the next scene named.</summary>
    private static void Escape(HeadlessHost game, params string[] scenes)
    {
        foreach (var scene in scenes)
        {
            game.Input.Tap(Key.Escape);
            Arrive(game, scene);
        }
    }

    /// <summary>Waits for the scene and for its fade and slide-ins to settle, as a player waits before clicking.</summary>
    private static void Arrive(HeadlessHost game, string scene)
    {
        game.WaitForScene(scene);
        game.StepSeconds(2f);
    }

    [Fact]
    public void Each_weapons_figures_are_the_ones_it_fires_with_in_a_level()
    {
        using var game = OpenArmoury();
        // The texts are gathered as plain strings because loading the level below leaves the
        // screen they were read from.
        var shown = new List<string>();
        for (var i = 0; i < Screen.guns.Length; i++)
        {
            game.Click($"Weapon{i}");
            // Single also proves that choosing a weapon leaves exactly one figures panel active.
            var panel = Assert.Single(Screen.texturesObjects, p => p.ActiveSelf);
            shown.Add(panel.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Figures").Value);
        }

        // The mode is set by hand since the level is loaded directly, past the mode and level
        // screens.
        GameManager.Instance.Mode = 1;
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        var carried = Game_Controller.Static!.Player!.GetComponent<WeaponHandler>()!.Weapons;
        // Equal counts let index i stand for the same weapon in both lists.
        Assert.Equal(carried.Count, shown.Count);
        for (var i = 0; i < carried.Count; i++)
        {
            var d = carried[i].Definition;
            // A weapon of damage 12 firing 8 projectiles a shot must read "12 x 8"; with one
            // projectile it reads "12". The line break in the expected text stops a plain "12"
            // from matching "12 x 8" or "120".
            var damage = d.ProjectilesPerShot > 1 ? $"{d.Damage} x {d.ProjectilesPerShot}" : $"{d.Damage}";
            Assert.Contains($"DAMAGE  {damage}\n", shown[i], StringComparison.Ordinal);
            // The rate is multiplied by 60 and shown without decimals, so 7.5 in the definition
            // reads 450/MIN.
            Assert.Contains($"FIRE RATE  {d.FireRate * 60f:0}/MIN", shown[i], StringComparison.Ordinal);
            Assert.EndsWith($"MAGAZINE  {d.ClipSize}", shown[i], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Before_any_mode_is_chosen_select_asks_for_one_and_escape_walks_back_through_the_armoury()
    {
        using var game = OpenArmoury();
        game.Click("BtnSelect");
        Arrive(game, SceneNames.ModeSelection);
        Escape(game, SceneNames.WeaponSelection);

        // Through mode selection to the chosen mode's levels, and back the same way.
        game.Click("BtnSelect");
        // The same SELECT press leads here again: going back from mode selection without choosing
        // has not counted as a choice.
        Arrive(game, SceneNames.ModeSelection);
        game.Click("Mode1");
        game.Click("BtnSelect");
        Arrive(game, SceneNames.LevelSelection);
        Assert.True(MenuDriver.Showing("Mode1Levels"));
        Escape(game, SceneNames.ModeSelection, SceneNames.WeaponSelection, SceneNames.MainMenu);
    }

    [Fact]
    public void After_a_mode_is_chosen_select_goes_to_its_levels_and_a_level_started_ends_the_way_back()
    {
        // Mode 2 is chosen by way of Play first, so that the armoury's SELECT can then skip mode
        // selection.
        using var game = OpenArmoury();
        Escape(game, SceneNames.MainMenu);
        game.Click("BtnPlay");
        Arrive(game, SceneNames.ModeSelection);
        game.Click("Mode2");
        game.Click("BtnSelect");
        Arrive(game, SceneNames.LevelSelection);
        Escape(game, SceneNames.ModeSelection, SceneNames.MainMenu);

        game.Click("BtnWeapons");
        Arrive(game, SceneNames.WeaponSelection);
        game.Click("BtnSelect");
        Arrive(game, SceneNames.LevelSelection);
        Assert.True(MenuDriver.Showing("Mode2Levels"));
        // Escape on the level list returns to where the player came from, here the armoury,
        // although Play's route led back to mode selection.
        Escape(game, SceneNames.WeaponSelection);

        game.Click("BtnSelect");
        Arrive(game, SceneNames.LevelSelection);
        game.Click("BtnStart");
        game.WaitForScene(SceneNames.GamePlayMode2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        game.Click("BtnPause");
        game.Click("BtnMENU");
        Arrive(game, SceneNames.MainMenu);
        // An interstitial may or may not be up on return to the menu; if it is, it has to be
        // closed before Play is clicked.
        if (MenuDriver.Showing("Interstitial"))
            game.Click("Close");

        // From the main menu the lists go back the usual way again.
        game.Click("BtnPlay");
        Arrive(game, SceneNames.ModeSelection);
        game.Click("BtnSelect");
        Arrive(game, SceneNames.LevelSelection);
        // Had the armoury still been remembered as the way back, the first Escape would land there
        // instead of on mode selection.
        Escape(game, SceneNames.ModeSelection, SceneNames.MainMenu);
    }

    [Fact]
    public void Select_on_a_locked_weapon_names_the_win_that_opens_it_and_answers_each_press()
    {
        using var game = OpenArmoury();
        var note = Screen.lockedNote!;
        Assert.False(note.SceneObject.ActiveSelf);

        // In both pairs the level is the weapon's index less one: weapon 2 opens with level 1,
        // weapon 5 with level 4.
        foreach (var (weapon, level) in new[] { (2, 1), (5, 4) })
        {
            game.Click($"Weapon{weapon}");
            Assert.True(note.SceneObject.ActiveSelf);
            Assert.Equal($"WIN MODE 1 LEVEL {level} TO UNLOCK", note.Value);
            // The second pass shows that the note, back at scale 1 after 0.4 seconds, swells again
            // for a new press.
            for (var press = 0; press < 2; press++)
            {
                game.Click("BtnSelect");
                game.Step(2);
                Assert.True(note.Transform.LocalScale.X > 1.02f, "the note did not answer the press");
                game.StepSeconds(0.4f);
                Assert.Equal(1f, note.Transform.LocalScale.X, 3);
            }
            Assert.Equal(SceneNames.WeaponSelection, Scenes.Active.Name);
        }

        game.Click("Weapon0");
        Assert.False(note.SceneObject.ActiveSelf);
    }

    [Fact]
    public void On_the_first_opening_weapon_0_is_on_the_stand_under_the_hint_and_can_be_dragged_at_once()
    {
        using var game = OpenArmoury();
        Assert.True(Screen.hint.ActiveSelf);
        var gun = Screen.guns[0];
        Assert.True(gun.ActiveSelf);
        Assert.Equal(0, Screen.ShownWeapon);

        // The press is aimed at the model's own position projected to the screen.
        var at = Camera.Main!.WorldToScreenPoint(gun.Transform.Position);
        var point = new Vector2(at.X, at.Y);
        var before = gun.Transform.Rotation;
        game.Input.MovePointer(point);
        game.Input.PointerDown();
        game.Step();
        // Ten steps of 15 pixels make a drag of 150 pixels to the right, spread over ten frames.
        for (var i = 1; i <= 10; i++)
        {
            game.Input.MovePointer(point + new Vector2(i * 15f, 0f));
            game.Step();
        }
        game.Input.PointerUp();
        game.Step();
        Assert.True(Screen.hint.ActiveSelf, "the drag was meant to happen while the hint shows");
        // With the idle spin switched off by the press, the turn checked next can be put down to
        // the drag.
        Assert.False(gun.GetComponent<GunRotation>()!.Enabled, "the press did not reach the weapon");
        // The dot of two unit rotations is the cosine of half the angle between them, so below
        // 0.999 means a turn of more than about 5 degrees.
        Assert.True(Quaternion.Dot(before, gun.Transform.Rotation) < 0.999f, "the drag did not turn the weapon");

        game.StepSeconds(3.5f);
        Assert.False(Screen.hint.ActiveSelf);
        Assert.Equal([true, false, false, false, false, false], Screen.guns.Select(g => g.ActiveSelf));
    }

    [Fact]
    public void A_model_keeps_one_spin_however_often_it_is_shown_or_handed_back_after_a_drag()
    {
        using var game = OpenArmoury();
        game.StepSeconds(4f);
        // Counted after four seconds, when the opening animations are over, so that any later rise
        // is a tween left behind.
        var atRest = game.Runtime.Tweens.Count;
        for (var i = 0; i < 20; i++)
        {
            game.Click("Weapon1");
            game.Click("Weapon0");
        }
        // A spin started on each showing and not stopped would have added to the count over these
        // forty switches.
        Assert.Equal(atRest, game.Runtime.Tweens.Count);

        var gun = Screen.guns[0];
        var at = Camera.Main!.WorldToScreenPoint(gun.Transform.Position);
        for (var drag = 0; drag < 3; drag++)
        {
            game.Input.Click(new Vector2(at.X, at.Y));
            game.Step(2);
            // The idle spin takes over again only after ReturnSeconds; the extra half second is
            // margin.
            game.StepSeconds(TouchControl.ReturnSeconds + 0.5f);
            Assert.True(gun.GetComponent<GunRotation>()!.Enabled);
            Assert.Equal(atRest, game.Runtime.Tweens.Count);
        }

        // And the one spin left turns the model at its speed.
        var spin = gun.GetComponent<GunRotation>()!;
        var y = gun.Transform.LocalEulerAngles.Y;
        game.StepSeconds(1f);
        // DeltaAngle takes the short way round, so passing 0 does not spoil the figure: from 10 to
        // 350 is -20. A second spin on the model would show as a turn faster than speed.
        var turned = MathUtil.DeltaAngle(y, gun.Transform.LocalEulerAngles.Y);
        Assert.Equal(-spin.speed, turned, 1);
    }

    [Fact]
    public void A_weapon_count_below_the_first_two_opens_the_same_two_a_level_hands_out()
    {
        using var game = HeadlessGame.Start(SceneNames.WeaponSelection);
        // Stored before the first step, so the screen's first frames already find a count of 1.
        _PlayerPrefs.SetWeapon(1);
        game.StepSeconds(3.6f);
        Assert.Equal([false, false, true, true, true, true], Screen.locks.Select(l => l.ActiveSelf));
        game.Click("Weapon1");
        Assert.False(Screen.lockedNote!.SceneObject.ActiveSelf);
        // Ties the two open locks to the rule itself: OpenCount raises the stored 1 to FirstCount.
        Assert.Equal(Loadout.FirstCount, Loadout.OpenCount(_PlayerPrefs.GetWeapon(), WeaponTable.All.Count));
    }
}

/*
 * Plays a headless level and compares the weapon readout with the inventory behind it. The first
 * test takes one weapon from full clip to empty, through a reload to no ammunition at all, and
 * then switches to another. Each phase builds on the inventory the last one left, so they cannot
 * be reordered. After a change a frame is stepped before the labels are read, because the display
 * catches up in its own update. The second test checks that an unchanged readout costs no new
 * strings.
 */
using Defuse.Fps.Hub;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The weapon readout of the gameplay display, as the player sees it through a level.</summary>
public sealed class AmmoDisplayTests
{
    [Fact]
    public void The_readout_follows_the_clip_through_a_reload_and_a_switch_and_keeps_the_kill_count()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        // Mode, level and weapon choice go in before Scenes.Load, since the gameplay scene sets
        // itself up from them.
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetLevelNumber(7);
        _PlayerPrefs.SetWeapon(3);
        _PlayerPrefs.SetChosenWeapon(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        var display = SceneObject.FindComponent<AmmoDisplay>()!;
        Assert.Equal("", display.ammo!.Value);
        Assert.False(display.hint!.SceneObject.ActiveSelf);

        game.Input.Tap(Key.O);
        var player = Game_Controller.Static!.Player!;
        var hub = player.GetComponent<PlayerEventHub>()!;
        var handler = player.GetComponent<WeaponHandler>()!;
        // The pattern also fails on null, so this waits both for a weapon to be in hand and for it
        // to be ready.
        Assert.True(game.RunUntil(() => handler.CurrentWeapon is { IsReady: true }, 3f));
        game.Step();
        // The reserve is read from the inventory, not assumed, and the expected texts below are
        // built from it.
        var reserve = handler.Inventory.GetUnitCount(WeaponTable.Bullets);
        Assert.Equal(("ASSAULT RIFLE", $"30 / {reserve}"), (display.weaponName!.Value, display.ammo.Value));
        Assert.False(display.hint.SceneObject.ActiveSelf);

        // An empty clip asks for a reload; the reload says so while it runs and fills the clip from the reserve.
        handler.Inventory.SetClip(2, 0);
        game.Step();
        Assert.Equal($"0 / {reserve}", display.ammo.Value);
        Assert.Equal((true, AmmoDisplay.ReloadHint), (display.hint.SceneObject.ActiveSelf, display.hint.Value));
        game.Input.Tap(Key.R);
        Assert.True(game.RunUntil(() => hub.Reload.Active, 1f), "R did not start a reload");
        game.Step();
        Assert.Equal(AmmoDisplay.ReloadingHint, display.hint.Value);
        Assert.True(game.RunUntil(() => !hub.Reload.Active, 4f));
        game.Step();
        // The clip was empty, so the reload takes a full 30 from the reserve. This holds only
        // while the reserve has at least 30 to give.
        Assert.Equal($"30 / {reserve - 30}", display.ammo.Value);
        Assert.False(display.hint.SceneObject.ActiveSelf);

        // Nothing left to reload with.
        handler.Inventory.RemoveUpTo(WeaponTable.Bullets, 10_000);
        // The reload left 30 rounds in the clip, so it is emptied again. With clip and reserve
        // both at 0 the hint changes from asking for a reload to saying there is no ammunition.
        handler.Inventory.SetClip(2, 0);
        game.Step();
        Assert.Equal(("0 / 0", AmmoDisplay.NoAmmoHint), (display.ammo.Value, display.hint.Value));

        game.Input.Tap(Key.Alpha3);
        // The weapon number alone is not enough: the switch must also have finished before the
        // readout is compared.
        Assert.True(game.RunUntil(() => handler.CurrentWeaponNumber == 3 && !hub.SetWeapon.Active, 3f));
        game.Step();
        Assert.Equal(("SHOTGUN", "8 / 0"), (display.weaponName.Value, display.ammo.Value));
        // Rounds in the clip are enough to keep the hint away, even with a reserve of 0.
        Assert.False(display.hint.SceneObject.ActiveSelf);

        // The kill counter beside it reads as the design gives it.
        GameManager.Instance.EnemyCounter = 5;
        game.Step();
        Assert.Equal("5 / 19", SceneObject.Find("EnemyCounter")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_steady_frame_rebuilds_no_label()
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1f);
        var display = SceneObject.FindComponent<AmmoDisplay>()!;
        var labels = (display.weaponName!.Value, display.ammo!.Value, display.hint!.Value);
        game.Step(5);
        // The same string objects: nothing was rebuilt.
        Assert.Same(labels.Item2, display.ammo.Value);
        // Refresh is called directly, so allocations of the rest of the frame stay out of the
        // figure. The counter covers this thread only, and other threads cannot disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            display.Refresh();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

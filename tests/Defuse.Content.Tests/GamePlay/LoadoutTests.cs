/*
 * Plays the first level with different stored weapon counts and choices, and checks which weapons
 * are carried, raised and shown. Begin writes the preferences before it loads the scene, then
 * waits until a weapon is ready, so the tests start from a settled state. They then press keys
 * through the headless input and read the outcome from the player's event hub, its weapon handler
 * or the body's held gun.
 */
using Defuse.Fps.Hub;
using Defuse.Fps.Weapons;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>The weapons a level hands out follow the stored weapon count, with the armoury's choice raised first.</summary>
public sealed class LoadoutTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which is why each test puts it in a
    /// using variable after taking the tuple apart.
    /// </summary>
    private static (HeadlessHost Game, PlayerEventHub Hub, WeaponHandler Handler) Begin(int weaponCount, int chosen)
    {
        var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        _PlayerPrefs.SetLevelNumber(7);
        _PlayerPrefs.SetWeapon(weaponCount);
        _PlayerPrefs.SetChosenWeapon(chosen);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.Step(2);
        var player = Game_Controller.Static!.Player!;
        var hub = player.GetComponent<PlayerEventHub>()!;
        var handler = player.GetComponent<WeaponHandler>()!;
        // Both conditions are needed: the weapon must be ready and the switch must have ended, or
        // a key pressed next could fall into a change still under way.
        Assert.True(game.RunUntil(() => handler.CurrentWeapon is { IsReady: true } && !hub.SetWeapon.Active, 3f), "no weapon came up");
        return (game, hub, handler);
    }

    /// <summary>
    /// Keeps the order of the handler's list, and the comparison with the table depends on that
    /// order.
    /// </summary>
    private static int[] Carried(WeaponHandler handler) =>
        [.. handler.Weapons.Select(w => w.Number).Where(handler.Inventory.Carries)];

    /// <summary>
    /// The stored choice counts from 0 and weapon numbers from 1, so choice 3 raises weapon 4. A
    /// count of 0 still gives two weapons and a count of 9 gives six. Count 3 with choice 4 asks
    /// for weapon 5, which is not carried, so weapon 1 comes up and one line is logged.
    /// </summary>
    public static TheoryData<int, int, int[], int, bool> Table => new()
    {
        // Stored count, stored choice → weapons carried, weapon raised first, a fallback logged.
        { 0, 0, [1, 2], 1, false },
        { 2, 1, [1, 2], 2, false },
        { 4, 3, [1, 2, 3, 4], 4, false },
        { 6, 5, [1, 2, 3, 4, 5, 6], 6, false },
        { 9, 2, [1, 2, 3, 4, 5, 6], 3, false },
        { 3, 4, [1, 2, 3], 1, true },
        { 6, 6, [1, 2, 3, 4, 5, 6], 1, true },
        { 6, -1, [1, 2, 3, 4, 5, 6], 1, true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_level_hands_out_the_unlocked_weapons_and_raises_the_chosen_one(int count, int chosen, int[] carried, int first, bool fallback)
    {
        var (game, hub, handler) = Begin(count, chosen);
        using var owned = game;
        Assert.Equal(carried, Carried(handler));
        Assert.Equal(first, hub.CurrentWeaponIndex.Get());
        var logged = game.Log.Lines.Count(l => l.Contains("chosen weapon", StringComparison.Ordinal));
        Assert.Equal(fallback ? 1 : 0, logged);
    }

    [Fact]
    public void The_machine_gun_is_reached_by_its_number_and_by_cycling_and_a_locked_number_is_refused()
    {
        var (game, hub, _) = Begin(6, 4);
        using var owned = game;
        // Choice 4 starts the level with weapon 5, so one step forward must reach 6.
        game.Input.Tap(Key.E);
        Assert.True(game.RunUntil(() => hub.CurrentWeaponIndex.Get() == 6 && !hub.SetWeapon.Active, 3f), "cycling did not reach the machine gun");
        game.Input.Tap(Key.Alpha1);
        Assert.True(game.RunUntil(() => hub.CurrentWeaponIndex.Get() == 1 && !hub.SetWeapon.Active, 3f));
        game.Input.Tap(Key.Alpha6);
        Assert.True(game.RunUntil(() => hub.CurrentWeaponIndex.Get() == 6 && !hub.SetWeapon.Active, 3f), "key 6 did not raise the machine gun");
        game.Step(2);
        Assert.NotNull(SceneObject.FindComponent<Defuse.Fps.View.FpsCrosshair>()!.Image);

        var (small, smallHub, _) = Begin(2, 0);
        using var ownedSmall = small;
        small.Input.Tap(Key.Alpha6);
        // Runs a fixed second instead of waiting on a condition, because the refused key is
        // expected to change nothing.
        small.StepSeconds(1f);
        Assert.Equal(1, smallHub.CurrentWeaponIndex.Get());
        // Only weapons 1 and 2 are carried, so stepping back from 1 has to come round to 2.
        small.Input.Tap(Key.Q);
        Assert.True(small.RunUntil(() => smallHub.CurrentWeaponIndex.Get() == 2 && !smallHub.SetWeapon.Active, 3f), "cycling back did not wrap to the rifle");
    }

    [Fact]
    public void In_third_person_the_body_holds_the_wielded_weapon_and_changes_it_with_the_weapon()
    {
        var (game, hub, _) = Begin(3, 1);
        using var owned = game;
        var held = SceneObject.FindComponent<Defuse.Content.Characters.HeldGun>()!;
        // Shown is 0 while no model is visible and otherwise the weapon's number, so weapon 3 is
        // Models[2] further down.
        Assert.Equal(0, held.Shown);
        game.Input.Tap(Key.V);
        game.Step(2);
        Assert.False(hub.IsFirstPerson.Get());
        Assert.Equal(2, held.Shown);
        Assert.Single(held.Models, m => m.ActiveSelf);
        game.Input.Tap(Key.Alpha3);
        Assert.True(game.RunUntil(() => hub.CurrentWeaponIndex.Get() == 3 && !hub.SetWeapon.Active, 3f));
        game.Step();
        Assert.Equal(3, held.Shown);
        Assert.True(held.Models[2].ActiveSelf);
        game.Input.Tap(Key.V);
        game.Step(2);
        Assert.Equal(0, held.Shown);
        Assert.All(held.Models, m => Assert.False(m.ActiveSelf));
    }
}

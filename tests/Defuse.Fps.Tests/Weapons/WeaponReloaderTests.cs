/*
 * Runs reloads on a full PlayerRig and checks when one may start, when rounds move and what ends
 * it. Each test stocks the inventory, waits until the weapon is ready, sets the clip by weapon
 * number, counted from 1, and starts the hub's Reload activity. The activity then runs for
 * AutoDuration as the host steps, and the clip is filled only if it reaches its end.
 */
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class WeaponReloaderTests
{
    /// <summary>
    /// The clip lacks 12 - 7 = 5: of 100 units 95 remain, while 3 units bring it just to 10 and
    /// leave none.
    /// </summary>
    [Theory]
    [InlineData(100, 12, 95)]
    [InlineData(3, 10, 0)]
    public void AFullReloadMovesWhatTheClipLacksFromTheInventory(int units, int clipAfter, int unitsAfter)
    {
        using var rig = new PlayerRig(WeaponTable.Pistol);
        rig.Inventory.AddUnits(WeaponTable.Bullets, units);
        rig.WaitReady();
        rig.Inventory.SetClip(1, 7);

        Assert.True(rig.Hub.Reload.TryStart());
        Assert.Equal(WeaponTable.Pistol.ReloadSeconds, rig.Hub.Reload.AutoDuration);
        rig.Host.StepSeconds(WeaponTable.Pistol.ReloadSeconds - 0.1f);
        // Nothing moves until the time is up, so the clip still holds 7 just before the end.
        Assert.Equal(7, rig.Inventory.GetClip(1));
        // Reloading, the weapon does not fire.
        Assert.Equal(0, rig.Hold(0.05f));

        // Hold used 0.05 of the last 0.1 s, so this passes the end.
        rig.Host.StepSeconds(0.2f);

        Assert.False(rig.Hub.Reload.Active);
        Assert.Equal(clipAfter, rig.Inventory.GetClip(1));
        Assert.Equal(unitsAfter, rig.Inventory.GetUnitCount(WeaponTable.Bullets));
        Assert.Equal(clipAfter, rig.Hub.CurrentWeaponAmmoCount.Get());
    }

    [Fact]
    public void TheStartHookRunsBeforeTheReloadersOwnStart()
    {
        using var rig = new PlayerRig(WeaponTable.Rifle);
        rig.Inventory.AddUnits(WeaponTable.Bullets, 50);
        var calls = new List<float>();
        // The reloader sets the activity's length at its own start; the hook must still see the old one.
        WeaponReloader.ReloadStarting.Add(_ => calls.Add(rig.Hub.Reload.AutoDuration));
        rig.WaitReady();

        // The clip is full, so the start is refused, and a refused start must not reach the hook.
        Assert.False(rig.Hub.Reload.TryStart());
        Assert.Empty(calls);

        rig.Inventory.SetClip(1, 0);
        // A length no reload sets, so the hook seeing 99 proves that it ran before the reloader
        // wrote its own.
        rig.Hub.Reload.AutoDuration = 99f;
        Assert.True(rig.Hub.Reload.TryStart());

        Assert.Equal([99f], calls);
        Assert.Equal(WeaponTable.Rifle.ReloadSeconds, rig.Hub.Reload.AutoDuration);
    }

    [Fact]
    public void AReloadIsRefusedWithAFullClipOrNoAmmunition()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol);
        rig.WaitReady();

        Assert.False(rig.Hub.Reload.TryStart());
        // An empty clip isn't enough: with no units in the inventory there is nothing to load.
        rig.Inventory.SetClip(1, 0);
        Assert.False(rig.Hub.Reload.TryStart());

        // One unit is enough to start; a full clip's worth isn't needed.
        rig.Inventory.AddUnits(WeaponTable.Bullets, 1);
        Assert.True(rig.Hub.Reload.TryStart());
    }

    [Fact]
    public void AReloadCutShortLoadsNothingAndAPutAwayWeaponEndsIt()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol);
        rig.Inventory.AddUnits(WeaponTable.Bullets, 50);
        rig.WaitReady();
        rig.Inventory.SetClip(1, 2);

        rig.Hub.Reload.TryStart();
        rig.Host.StepSeconds(0.3f);
        rig.Hub.Reload.Stop(0f);
        // Time for a late load to show: the stopped reload must touch neither clip nor inventory.
        rig.Host.StepSeconds(2f);
        Assert.Equal(2, rig.Inventory.GetClip(1));
        Assert.Equal(50, rig.Inventory.GetUnitCount(WeaponTable.Bullets));

        rig.Hub.Reload.TryStart();
        rig.Weapons[0].HideNow();
        Assert.False(rig.Hub.Reload.Active);
        Assert.Equal(2, rig.Inventory.GetClip(1));
    }

    [Fact]
    public void AnInstantReloadFillsTheClipAtOnce()
    {
        // The with expression makes a changed copy, so the shared pistol definition keeps its own
        // time for the other tests.
        using var rig = new PlayerRig(WeaponTable.Pistol with { ReloadSeconds = 0f });
        rig.Inventory.AddUnits(WeaponTable.Bullets, 50);
        rig.WaitReady();
        rig.Inventory.SetClip(1, 0);

        Assert.True(rig.Hub.Reload.TryStart());

        // No step has run: the reload starts, loads and ends within TryStart.
        Assert.False(rig.Hub.Reload.Active);
        Assert.Equal(12, rig.Inventory.GetClip(1));
    }
}

/*
 * Drives weapon switching the way a player would: a test sends a request through the event hub,
 * steps the headless host, then reads the handler, the weapons' scene objects and the values
 * published on the hub. Numbers start at 1 while the rig's lists start at 0, so weapon number 5 is
 * rig.Weapons[4]. Most tests call WaitReady first, because a request made while the start weapon
 * is still rising would be refused.
 */
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class WeaponHandlerTests
{
    private static PlayerRig Rig() => new(WeaponTable.Pistol, WeaponTable.Rifle, WeaponTable.Shotgun, WeaponTable.Smg, WeaponTable.Sniper);

    [Fact]
    public void TheStartWeaponRisesAndItsValuesArePublished()
    {
        using var rig = Rig();
        // A single step leaves the start weapon halfway up: the SetWeapon activity is running and
        // the weapon is not ready yet. The published values are read only after WaitReady.
        rig.Host.Step();
        Assert.True(rig.Hub.SetWeapon.Active);
        Assert.False(rig.Weapons[0].IsReady);

        rig.WaitReady();

        Assert.Equal(1, rig.Hub.CurrentWeaponIndex.Get());
        Assert.True(rig.Hub.CurrentWeaponWielded.Get());
        Assert.Equal(WeaponDef.FirearmKind, rig.Hub.CurrentWeaponType.Get());
        Assert.Equal(12, rig.Hub.CurrentWeaponMaxAmmoCount.Get());
        Assert.Equal(12, rig.Hub.CurrentWeaponAmmoCount.Get());
        for (var i = 1; i < rig.Weapons.Count; i++)
            Assert.False(rig.Weapons[i].SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.2f, -0.2f, -0.4f), rig.Weapons[0].Transform.LocalPosition);
    }

    [Fact]
    public void ANumberSwitchesByLoweringTheOldWeaponFirst()
    {
        using var rig = Rig();
        rig.WaitReady();

        Assert.True(rig.Hub.SetWeapon.TryStart(5));
        // Three frames fall inside the lowering of the old weapon, so the pistol is still visible,
        // the sniper is still hidden and holding fire gives no shot.
        rig.Host.Step(3);
        Assert.True(rig.Weapons[0].SceneObject.ActiveSelf);
        Assert.False(rig.Weapons[4].SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Hold(0.05f));

        Assert.True(rig.Host.RunUntil(() => !rig.Hub.SetWeapon.Active, 2f));
        Assert.False(rig.Weapons[0].SceneObject.ActiveSelf);
        Assert.True(rig.Weapons[4].IsReady);
        Assert.Equal(WeaponDef.FirearmKind, rig.Hub.CurrentWeaponType.Get());
        Assert.Equal(1, rig.Hold(0.05f));
        Assert.Equal(1, rig.Shooters[4].ShotsFired);
    }

    [Fact]
    public void ZeroPutsTheWeaponAway()
    {
        using var rig = Rig();
        rig.WaitReady();

        Assert.True(rig.Switch(0));

        Assert.Null(rig.Handler.CurrentWeapon);
        Assert.Equal(0, rig.Hub.CurrentWeaponIndex.Get());
        Assert.False(rig.Hub.CurrentWeaponWielded.Get());
        Assert.Equal(WeaponDef.NoWeaponKind, rig.Hub.CurrentWeaponType.Get());
        Assert.All(rig.Weapons, w => Assert.False(w.SceneObject.ActiveSelf));
        // With empty hands the attack itself is refused, not merely left without a shot.
        Assert.False(rig.Hub.Attack.TryStart());

        // Cycling also works from empty hands: next counts on from 0 and lands on weapon 1.
        Assert.True(rig.Hub.SetNextWeapon.Try());
        rig.WaitReady();
        Assert.Equal(1, rig.Handler.CurrentWeaponNumber);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(-1, 5)]
    public void NextAndPreviousCycleThroughCarriedWeaponsAndWrap(int direction, int first)
    {
        using var rig = Rig();
        // Weapon 3 is no longer carried, so both directions must step over it: forward gives 2, 4,
        // 5 and wraps to 1, backward wraps at once to 5 and goes on with 4, 2, 1.
        rig.Inventory.TakeWeapon(3);
        rig.WaitReady();

        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(direction > 0 ? rig.Hub.SetNextWeapon.Try() : rig.Hub.SetPrevWeapon.Try());
            rig.WaitReady();
            seen.Add(rig.Handler.CurrentWeaponNumber);
        }

        Assert.Equal(first, seen[0]);
        Assert.Equal(direction > 0 ? [2, 4, 5, 1] : new[] { 5, 4, 2, 1 }, seen);
    }

    [Fact]
    public void SwitchingIsRefusedWhileReloadingOrSwitching()
    {
        using var rig = Rig();
        rig.Inventory.AddUnits(WeaponTable.Bullets, 30);
        rig.WaitReady();
        // A reload starts only if the clip has room and the inventory has rounds, so the clip is
        // emptied here after the 30 bullets were added.
        rig.Inventory.SetClip(1, 0);
        Assert.True(rig.Hub.Reload.TryStart());

        Assert.False(rig.Hub.SetWeapon.TryStart(2));
        Assert.False(rig.Hub.SetNextWeapon.Try());
        // The extra 0.1 seconds carry the host past the end of the reload, after which the same
        // switch is accepted.
        rig.Host.StepSeconds(WeaponTable.Pistol.ReloadSeconds + 0.1f);

        Assert.True(rig.Hub.SetWeapon.TryStart(2));
        // The switch to 2 is under way, so neither a second switch nor a reload may cut in, and
        // weapon 2 is the one that ends up in hand.
        Assert.False(rig.Hub.SetWeapon.TryStart(3));
        Assert.False(rig.Hub.Reload.TryStart());
        rig.WaitReady();
        Assert.Equal(2, rig.Handler.CurrentWeaponNumber);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(1)]
    public void ANumberThatCannotBeWieldedLeavesTheWeaponInHand(int number)
    {
        using var rig = Rig();
        rig.Inventory.TakeWeapon(3);
        rig.WaitReady();

        // Number 3 was taken from the inventory, 7 and 10 lie beyond the five weapons, and 1 is in
        // hand already. The return value is left open; what counts is that 30 frames later no
        // switch is running and weapon 1 is ready.
        rig.Hub.SetWeapon.TryStart(number);
        rig.Host.Step(30);

        Assert.False(rig.Hub.SetWeapon.Active);
        Assert.Equal(1, rig.Handler.CurrentWeaponNumber);
        Assert.True(rig.Weapons[0].IsReady);
        Assert.False(rig.Weapons[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheModelHidesInThirdPerson()
    {
        using var rig = Rig();
        rig.WaitReady();
        var renderer = rig.Weapons[0].Model!.GetComponent<MeshRenderer>()!;

        rig.Hub.CameraToggle3rdPerson.Send();
        rig.Host.Step();
        Assert.False(renderer.Enabled);

        rig.Hub.CameraToggle3rdPerson.Send();
        rig.Host.Step();
        Assert.True(renderer.Enabled);

        // A camera that publishes the view mode is believed over the count of toggles.
        var firstPerson = false;
        // Two toggles have brought the count back to first person, so only the published value can
        // be what hides the model here.
        rig.Hub.IsFirstPerson.Provide(this, () => firstPerson);
        rig.Host.Step();
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void WeaponsLeftUnnumberedAreNumberedByTheirPlace()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol, WeaponTable.Rifle, WeaponTable.Shotgun);
        // The first weapon claims number 2, which would be the second one's place. The second
        // therefore gets the free number 1 and the third keeps 3.
        rig.Weapons[0].Number = 2;
        rig.Handler.StartWeapon = 2;
        rig.WaitReady();

        Assert.Equal([2, 1, 3], rig.Weapons.ConvertAll(w => w.Number));
        Assert.Equal(WeaponDef.FirearmKind, rig.Hub.CurrentWeaponType.Get());
    }

    [Fact]
    public void AStartWeaponThatIsNotCarriedLeavesTheHandsEmptyWithAWarning()
    {
        using var rig = new PlayerRig(WeaponTable.Pistol, WeaponTable.Rifle);
        // Taken before the first step, so the handler finds its start weapon missing when it
        // begins. Next then reaches weapon 2, the only one left.
        rig.Inventory.TakeWeapon(1);
        rig.Host.Step(30);

        Assert.Null(rig.Handler.CurrentWeapon);
        Assert.True(rig.Host.Log.Contains("start weapon 1"));
        Assert.True(rig.Hub.SetNextWeapon.Try());
        rig.WaitReady();
        Assert.Equal(2, rig.Handler.CurrentWeaponNumber);
    }

    [Fact]
    public void WithoutAnInventoryEveryWeaponIsCarried()
    {
        using var host = HeadlessHost.StartEmpty();
        var player = new SceneObject("Player");
        var hub = player.AddComponent<Defuse.Fps.Hub.PlayerEventHub>();
        var handler = player.AddComponent<WeaponHandler>();
        for (var i = 0; i < 2; i++)
            new SceneObject("Weapon", player.Transform).AddComponent<FpsWeapon>();

        // Both conditions are needed: a weapon in hand and ready, and the switch activity over,
        // since SetNextWeapon is refused while a switch runs.
        Assert.True(host.RunUntil(() => handler.CurrentWeapon is { IsReady: true } && !hub.SetWeapon.Active, 2f));
        Assert.True(host.Log.Contains("no inventory"), string.Join("\n", host.Log.Lines));
        Assert.True(hub.SetNextWeapon.Try());
        Assert.True(host.RunUntil(() => handler.CurrentWeaponNumber == 2 && !hub.SetWeapon.Active, 2f));
    }
}

/*
 * Checks the Inventory component: counted units held under a cap, weapon clips and weapons carried
 * by number. Adding and removing report how much really changed, and callers must go by that
 * result because a cap or an empty stock can cut a request short. Each test starts a headless host
 * and puts a fresh Inventory on a scene object.
 */
using Defuse.Fps.Items;

namespace Defuse.Fps.Tests.Items;

public class InventoryTests
{
    private static readonly UnitType Shells = new("Shells", Cap: 50);

    private static Inventory Make() => new SceneObject("Player").AddComponent<Inventory>();

    [Fact]
    public void UnitsStopAtTheCapAndRemovalIsAllOrNothing()
    {
        using var host = HeadlessHost.StartEmpty();
        var inventory = Make();

        Assert.Equal(40, inventory.AddUnits(Shells, 40));
        // Of the second 40 only 10 fit under the cap of 50, and the result is the amount taken in,
        // not the amount asked for.
        Assert.Equal(10, inventory.AddUnits(Shells, 40));
        Assert.Equal(50, inventory.GetUnitCount(Shells));

        Assert.False(inventory.TryRemoveUnits(Shells, 51));
        Assert.Equal(50, inventory.GetUnitCount(Shells));
        Assert.True(inventory.TryRemoveUnits(Shells, 20));
        // TryRemoveUnits refuses outright when short, as with 51 of 50; RemoveUpTo takes what is
        // there, 30 of the 100 asked.
        Assert.Equal(30, inventory.RemoveUpTo(Shells, 100));
        Assert.Equal(0, inventory.GetUnitCount(Shells));
    }

    [Fact]
    public void TypesWithTheSameNameAndCapAreOneKind()
    {
        using var host = HeadlessHost.StartEmpty();
        var inventory = Make();

        inventory.AddUnits(new UnitType("Bullets"), 100);

        // A separate instance finds the stock, so kinds are matched by value. An ItemType of the
        // same name is another kind and counts 0.
        Assert.Equal(100, inventory.GetUnitCount(new UnitType("Bullets")));
        Assert.Equal(0, inventory.GetCount(new ItemType("Bullets")));
    }

    [Fact]
    public void AnOwnCapOverridesTheTypesAndTrimsWhatIsHeld()
    {
        using var host = HeadlessHost.StartEmpty();
        var inventory = Make();
        inventory.AddUnits(Shells, 50);

        inventory.SetCap(Shells, 20);

        Assert.Equal(20, inventory.GetUnitCount(Shells));
        Assert.Equal(0, inventory.AddUnits(Shells, 5));
        // The own cap also wins upward: 20 + 300 = 320 is far over the type's 50 but under 500.
        inventory.SetCap(Shells, 500);
        Assert.Equal(300, inventory.AddUnits(Shells, 300));
    }

    [Fact]
    public void NegativeCountsChangeNothingAndWarn()
    {
        using var host = HeadlessHost.StartEmpty();
        var inventory = Make();
        inventory.AddUnits(Shells, 10);

        Assert.Equal(0, inventory.AddUnits(Shells, -5));
        Assert.False(inventory.TryRemoveUnits(Shells, -5));
        Assert.Equal(0, inventory.RemoveUpTo(Shells, -5));
        inventory.SetClip(1, -3);
        inventory.GiveWeapon(0);

        Assert.Equal(10, inventory.GetUnitCount(Shells));
        Assert.Equal(0, inventory.GetClip(1));
        Assert.False(inventory.Carries(0));
        // Five calls above change nothing but four lines match, so one of them is turned down
        // without such a line.
        Assert.Equal(4, host.Log.Lines.Count(l => l.Contains("Inventory")));
    }

    [Fact]
    public void WeaponsAreCarriedByNumber()
    {
        using var host = HeadlessHost.StartEmpty();
        var inventory = Make();

        inventory.GiveWeapon(2);
        Assert.True(inventory.Carries(2));
        Assert.False(inventory.Carries(1));
        inventory.TakeWeapon(2);
        Assert.False(inventory.Carries(2));

        inventory.CarriesAllWeapons = true;
        Assert.True(inventory.Carries(7));
        // The flag covers numbers that were never given, such as 7, but 0 does not count as a
        // weapon even then.
        Assert.False(inventory.Carries(0));
    }
}

/*
 * Checks the weapon table, where numbers run from 1 so that 0 and Count + 1 find nothing, and the
 * Checked step, which swaps unusable values for usable ones and logs what it replaced.
 */
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class WeaponDefTests
{
    [Fact]
    public void TheTableNumbersTheGamesWeaponsFromOne()
    {
        Assert.True(WeaponTable.All.Count >= 5);
        Assert.Equal(["Pistol", "Rifle", "Shotgun", "SMG", "Sniper"], WeaponTable.All.Take(5).Select(d => d.Type));
        Assert.Same(WeaponTable.Pistol, WeaponTable.ByNumber(1));
        Assert.Same(WeaponTable.Sniper, WeaponTable.ByType("Sniper"));
        Assert.Null(WeaponTable.ByNumber(0));
        Assert.Null(WeaponTable.ByNumber(WeaponTable.All.Count + 1));

        using var host = HeadlessHost.StartEmpty();
        // Checked hands back the very same instance when it has nothing to replace, so Assert.Same
        // and the empty log together show that the table's own entries need no repair.
        foreach (var d in WeaponTable.All)
            Assert.Same(d, d.Checked("table"));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData("fire rate", 0f, 12f, 1, 12)]
    [InlineData("spread", 4f, 120f, 1, 12)]
    [InlineData("projectiles", 4f, 1f, 0, 12)]
    [InlineData("clip size", 4f, 1f, 1, 0)]
    public void CheckingReplacesWhatCannotBeUsed(string what, float rate, float spread, int projectiles, int clip)
    {
        using var host = HeadlessHost.StartEmpty();
        // Each row spoils one value: a spread of 120, say, must come back under 90 and be named in
        // the log.
        var bad = WeaponTable.Pistol with { FireRate = rate, Spread = spread, ProjectilesPerShot = projectiles, ClipSize = clip };

        var good = bad.Checked("test");

        Assert.True(good.FireRate > 0f && good.Spread < 90f && good.ProjectilesPerShot >= 1 && good.ClipSize >= 1);
        Assert.True(host.Log.Contains(what), string.Join("\n", host.Log.Lines));
    }
}

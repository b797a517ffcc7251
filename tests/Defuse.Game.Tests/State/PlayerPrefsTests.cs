/*
 * Checks the static _PlayerPrefs accessors against the store of a headless host, which each test
 * starts before calling them. One test runs every listed setter and getter pair against the exact
 * key it must use, and the other shows that values outlive the host that wrote them when the next
 * one opens the same data folder.
 */
using Defuse.Game.State;

namespace Defuse.Game.Tests.State;

public sealed class PlayerPrefsTests
{
    /// <summary>
    /// The strings are the keys under which values are stored, so changing one in the game would
    /// leave existing progress unread.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> Accessors => new()
    {
        { "Level", _PlayerPrefs.SetLevelNumber, _PlayerPrefs.GetLevelNumber },
        { "LevelM2", _PlayerPrefs.SetLevelNumberM2, _PlayerPrefs.GetLevelNumberM2 },
        { "levelConditions", _PlayerPrefs.SetCurrentLevelNumber, _PlayerPrefs.GetCurrentLevelNumber },
        { "levelConditionsM2", _PlayerPrefs.SetCurrentLevelNumberM2, _PlayerPrefs.GetCurrentLevelNumberM2 },
        { "weapon", _PlayerPrefs.SetWeapon, _PlayerPrefs.GetWeapon },
        { "Consent", _PlayerPrefs.SetConsent, _PlayerPrefs.GetConsent },
        { "Policy", _PlayerPrefs.SetPolicy, _PlayerPrefs.GetPolicy },
        { "Rate", _PlayerPrefs.SetRateUs, _PlayerPrefs.GetRateUs },
        { "Coins", _PlayerPrefs.SetCoins, _PlayerPrefs.GetCoins },
        { "Mode", _PlayerPrefs.SetMode, _PlayerPrefs.GetMode },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Each_accessor_pair_reads_and_writes_its_own_key(string key, Action<int> set, Func<int> get)
    {
        using var host = HeadlessHost.StartEmpty();
        // A key that was never written reads as 0.
        Assert.Equal(0, get());
        set(6);
        Assert.Equal(6, get());
        Assert.Equal(6, Store.GetInt(key));
        // Comparing the whole key list shows that the setter touched no other key and that the
        // earlier read added none.
        Assert.Equal([key], host.Runtime.Store.Values.Keys);
    }

    [Fact]
    public void Progress_survives_a_restart_of_the_game()
    {
        var folder = Path.Combine(Path.GetTempPath(), "defuse-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (HeadlessHost.StartEmpty(new HeadlessOptions { DataFolder = folder }))
            {
                _PlayerPrefs.SetLevelNumberM2(4);
                _PlayerPrefs.SetWeapon(3);
            }
            // The first host is disposed by now, so the folder is all the two share. The level
            // number was never set and still reads 0, beside the saved 4 and 3.
            using (HeadlessHost.StartEmpty(new HeadlessOptions { DataFolder = folder }))
            {
                Assert.Equal((4, 3, 0), (_PlayerPrefs.GetLevelNumberM2(), _PlayerPrefs.GetWeapon(), _PlayerPrefs.GetLevelNumber()));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

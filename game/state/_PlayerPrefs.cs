namespace Defuse.Game.State;

/// <summary>
/// Accessors of the stored progress: one getter and one setter per key. A key never written reads 0.
/// Mode-specific keys come in twins; the one ending in M2 serves mode 2.
/// </summary>
public static class _PlayerPrefs
{
    public const string LevelKey = "Level";
    public const string LevelM2Key = "LevelM2";
    public const string CurrentLevelKey = "levelConditions";
    public const string CurrentLevelM2Key = "levelConditionsM2";
    public const string WeaponKey = "weapon";
    /// <summary>1 once the consent question has been answered, either way.</summary>
    public const string ConsentAnsweredKey = "Consent";

    /// <summary>The answer itself, which the advertising service reads.</summary>
    public const string ConsentSetKey = "ConsentSet";

    public const string PolicyKey = "Policy";
    public const string RateKey = "Rate";
    public const string CoinsKey = "Coins";
    public const string ModeKey = "Mode";
    public const string ChosenWeaponKey = "ChosenWeapon";

    /// <summary>Every name the game stores: what a damaged progress file can give back.</summary>
    public static readonly IReadOnlyList<string> Keys =
        [LevelKey, LevelM2Key, CurrentLevelKey, CurrentLevelM2Key, WeaponKey, ConsentAnsweredKey, ConsentSetKey, PolicyKey, RateKey, CoinsKey, ModeKey, ChosenWeaponKey];

    /// <summary>Highest unlocked level of mode 1.</summary>
    public static void SetLevelNumber(int value) => Store.SetInt(LevelKey, value);

    public static int GetLevelNumber() => UnlockedLevel(LevelKey);

    /// <summary>Highest unlocked level of mode 2.</summary>
    public static void SetLevelNumberM2(int value) => Store.SetInt(LevelM2Key, value);

    public static int GetLevelNumberM2() => UnlockedLevel(LevelM2Key);

    /// <summary>
    /// 0 while nothing is stored (level selection then opens level 1); a negative count, which no win writes, would lock
    /// level 1 itself, so it is read as 1, said once and stored so.
    /// </summary>
    private static int UnlockedLevel(string key)
    {
        var level = Store.GetInt(key);
        if (level >= 0)
            return level;
        Log.Warn($"stored progress: the unlocked level '{key}' is {level}, below level 1; it is read as level 1");
        Store.SetInt(key, 1);
        return 1;
    }

    /// <summary>The mode-1 level being (or last) played.</summary>
    public static void SetCurrentLevelNumber(int value) => Store.SetInt(CurrentLevelKey, value);

    public static int GetCurrentLevelNumber() => Store.GetInt(CurrentLevelKey);

    /// <summary>The mode-2 level being (or last) played.</summary>
    public static void SetCurrentLevelNumberM2(int value) => Store.SetInt(CurrentLevelM2Key, value);

    public static int GetCurrentLevelNumberM2() => Store.GetInt(CurrentLevelM2Key);

    /// <summary>Number of unlocked weapons (0 until weapon selection first opens).</summary>
    public static void SetWeapon(int value) => Store.SetInt(WeaponKey, value);

    public static int GetWeapon() => Store.GetInt(WeaponKey);

    /// <summary>The weapon picked in the armoury, counting from 0 in the order of the weapon count.</summary>
    public static void SetChosenWeapon(int value) => Store.SetInt(ChosenWeaponKey, value);

    /// <summary>The rifle until the player picks another: the pistol alone is a hard start against a room of soldiers.</summary>
    public const int FirstChosenWeapon = 1;

    public static int GetChosenWeapon() => Store.GetInt(ChosenWeaponKey, FirstChosenWeapon);

    /// <summary>1 once the consent question has been answered either way.</summary>
    public static void SetConsent(int value) => Store.SetInt(ConsentAnsweredKey, value);

    public static int GetConsent() => Store.GetInt(ConsentAnsweredKey);

    /// <summary>1 once the privacy policy has been accepted.</summary>
    public static void SetPolicy(int value) => Store.SetInt(PolicyKey, value);

    public static int GetPolicy() => Store.GetInt(PolicyKey);

    /// <summary>1 once the player has chosen to rate the game.</summary>
    public static void SetRateUs(int value) => Store.SetInt(RateKey, value);

    public static int GetRateUs() => Store.GetInt(RateKey);

    public static void SetCoins(int value) => Store.SetInt(CoinsKey, value);

    public static int GetCoins() => Store.GetInt(CoinsKey);

    public static void SetMode(int value) => Store.SetInt(ModeKey, value);

    public static int GetMode() => Store.GetInt(ModeKey);
}

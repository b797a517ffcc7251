using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// The stored progress of the active mode: the mode-1 keys while <see cref="GameManager.Mode"/> is 1, the
/// mode-2 twins for any other mode. Also turns a level number into a safe index of a per-level array.
/// </summary>
public static class LevelProgress
{
    public const int LevelCount = 7;

    public static bool ModeOne => GameManager.Instance.Mode == 1;

    /// <summary>The level being (or last) played in the active mode.</summary>
    public static int CurrentLevel => ModeOne ? _PlayerPrefs.GetCurrentLevelNumber() : _PlayerPrefs.GetCurrentLevelNumberM2();

    /// <summary>
    /// The level the level setup shows for the active mode: the current level, or level 1 when no level from 1 to 7
    /// is stored (a first run that skipped level selection stores none).
    /// </summary>
    public static int PlayedLevel => CurrentLevel is var level and >= 1 and <= LevelCount ? level : 1;

    /// <summary>The highest unlocked level of the active mode.</summary>
    public static int UnlockedLevel => ModeOne ? _PlayerPrefs.GetLevelNumber() : _PlayerPrefs.GetLevelNumberM2();

    public static void SetCurrentLevel(int level)
    {
        if (ModeOne)
            _PlayerPrefs.SetCurrentLevelNumber(level);
        else
            _PlayerPrefs.SetCurrentLevelNumberM2(level);
    }

    public static void SetUnlockedLevel(int level)
    {
        if (ModeOne)
            _PlayerPrefs.SetLevelNumber(level);
        else
            _PlayerPrefs.SetLevelNumberM2(level);
    }

    /// <summary>
    /// The index of level <paramref name="level"/> in an array of <paramref name="count"/> entries: level − 1.
    /// A level never chosen (0, as on a first run that skipped level selection) plays level 1 quietly; any
    /// other level without an entry plays level 1 with a warning. -1 when the array is empty.
    /// </summary>
    public static int EntryIndex(int level, int count, string what)
    {
        if (level >= 1 && level <= count)
            return level - 1;
        if (count == 0)
        {
            Log.Warn($"level setup: there are no {what} at all; level {level} cannot be set up");
            return -1;
        }
        if (level == 0)
            Log.Info($"level setup: no level has been chosen yet, so the {what} of level 1 are used");
        else
            Log.Warn($"level setup: stored level {level} has none of the {count} {what}; level 1 is used instead");
        return 0;
    }

    /// <summary>Entry level − 1 of <paramref name="entries"/>, with the fallbacks of <see cref="EntryIndex"/>; null when missing.</summary>
    public static T? Entry<T>(T[]? entries, int level, string what) where T : class
    {
        var index = EntryIndex(level, entries?.Length ?? 0, what);
        return index < 0 ? null : entries![index];
    }
}

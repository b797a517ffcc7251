using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>Sets up the store as if a player had opened a level of a mode and picked it, for a benchmark to load it.</summary>
internal static class LevelChoice
{
    public static void Pick(int mode, int level)
    {
        GameManager.Instance.Mode = mode;
        if (mode == 1)
        {
            _PlayerPrefs.SetLevelNumber(Math.Max(level, _PlayerPrefs.GetLevelNumber()));
            _PlayerPrefs.SetCurrentLevelNumber(level);
        }
        else
        {
            _PlayerPrefs.SetLevelNumberM2(Math.Max(level, _PlayerPrefs.GetLevelNumberM2()));
            _PlayerPrefs.SetCurrentLevelNumberM2(level);
        }
    }
}

using Defuse.Game.State;

namespace Defuse.Game.Level;

/// <summary>
/// Which of the player's weapons a level hands out and which comes up first. Weapons count from 0 here, as the
/// stored weapon count and the armoury count them; the weapon handler's numbers are one higher.
/// </summary>
public static class Loadout
{
    /// <summary>The weapons open before any win: what the armoury stores on its first opening.</summary>
    public const int FirstCount = 2;

    /// <summary>
    /// How many weapons are open for a stored count, out of <paramref name="available"/>: a count never stored
    /// (or below the first) still opens the first two, and a count past the last opens them all.
    /// </summary>
    public static int OpenCount(int stored, int available) => Math.Clamp(Math.Max(stored, FirstCount), Math.Min(1, available), Math.Max(0, available));

    /// <summary>Whether weapon <paramref name="index"/> is open with <paramref name="open"/> weapons open.</summary>
    public static bool IsOpen(int index, int open) => index >= 0 && index < open;

    /// <summary>
    /// The weapon to take first: the stored choice while it is open, otherwise weapon 0, with one line in the log
    /// naming the stored value that could not be taken.
    /// </summary>
    public static int Chosen(int stored, int open)
    {
        if (IsOpen(stored, open))
            return stored;
        Log.Warn($"the stored chosen weapon {stored} is locked or not a weapon; taking weapon 0");
        return 0;
    }

    /// <summary>The open count and the chosen weapon as stored now, for <paramref name="available"/> weapons.</summary>
    public static (int Open, int Chosen) Stored(int available)
    {
        var open = OpenCount(_PlayerPrefs.GetWeapon(), available);
        return (open, Chosen(_PlayerPrefs.GetChosenWeapon(), open));
    }
}

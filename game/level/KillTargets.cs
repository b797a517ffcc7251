namespace Defuse.Game.Level;

/// <summary>The kills each level needs, the same in both modes; also the enemy total the counter shows.</summary>
public static class KillTargets
{
    private static readonly int[] Targets = [19, 22, 21, 17, 22, 24, 23];

    /// <summary>
    /// The target of <paramref name="level"/>. A stored level outside 1 to 7 plays level 1 (the level setup falls
    /// back to it), so it also takes level 1's target.
    /// </summary>
    public static int For(int level) => Targets[level >= 1 && level <= Targets.Length ? level - 1 : 0];

    /// <summary>The target of the current level of the active mode.</summary>
    public static int Current => For(LevelProgress.CurrentLevel);
}

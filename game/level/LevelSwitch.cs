namespace Defuse.Game.Level;

/// <summary>Keeps entry n−1 of a set of per-level objects active and the others inactive, n being the current level.</summary>
public sealed class LevelSwitch : Behaviour
{
    public SceneObject[] entries = [];

    /// <summary>What the entries are, for the log.</summary>
    public string what = "entries";

    protected override void Wake()
    {
        var index = LevelProgress.EntryIndex(LevelProgress.CurrentLevel, entries.Length, what);
        for (var i = 0; i < entries.Length; i++)
            entries[i]?.SetActive(i == index);
    }
}

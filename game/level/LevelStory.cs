namespace Defuse.Game.Level;

/// <summary>Fills the story popup with the current level's number and story each time it is shown.</summary>
public sealed class LevelStory : Behaviour
{
    public Text? heading;
    public Text? story;

    /// <summary>Entry n−1 is the story of level n.</summary>
    public string[] stories = [];

    protected override void OnEnable()
    {
        var index = LevelProgress.EntryIndex(LevelProgress.CurrentLevel, stories.Length, "level stories");
        if (index < 0)
            return;
        if (heading is not null)
            heading.Value = $"LEVEL {index + 1}";
        if (story is not null)
            story.Value = stories[index];
    }
}

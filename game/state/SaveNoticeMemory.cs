namespace Defuse.Game.State;

/// <summary>What the save notice has told in this run, kept with the runtime so each scene's notice carries on from the last.</summary>
internal sealed class SaveNoticeMemory : IRuntimeService<SaveNoticeMemory>
{
    public HashSet<SaveTrouble> Told { get; } = [];

    public SaveTrouble Showing { get; set; }

    /// <summary>The real time at which <see cref="Showing"/> was first shown.</summary>
    public float Since { get; set; }

    public static SaveNoticeMemory Create(Runtime runtime) => new();
}

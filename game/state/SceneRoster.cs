namespace Defuse.Game.State;

/// <summary>
/// The enabled components of one kind in one scene, kept in its <see cref="SceneServices"/> rather than in a
/// process-wide list: each joins while enabled and leaves when it is disabled or done, and the scene being played
/// lists them without walking every object.
/// </summary>
public static class SceneRoster
{
    /// <summary>The members of a kind in the scene being played; none with no game running.</summary>
    public static IReadOnlyList<T> Current<T>() where T : Component => SceneServices.Current?.Find<Members<T>>()?.List ?? [];

    /// <summary>Adds <paramref name="member"/> to its scene's roster, once.</summary>
    public static void Join<T>(T member) where T : Component
    {
        var members = SceneServices.Of(member).Get<Members<T>>().List;
        if (!members.Contains(member))
            members.Add(member);
    }

    /// <summary>Takes <paramref name="member"/> off its scene's roster, if it is on it.</summary>
    public static void Leave<T>(T member) where T : Component => SceneServices.Of(member).Find<Members<T>>()?.List.Remove(member);

    private sealed class Members<T>
    {
        public List<T> List { get; } = [];
    }
}

namespace Defuse.Content.Testbed;

/// <summary>
/// The rendering test scene, kept out of the game's build list: a host appends it when asked, so that
/// <c>--scene Testbed</c> shows every kind of thing the renderer draws.
/// </summary>
public static class TestbedScenes
{
    public const string Testbed = "Testbed";

    /// <summary>The given build list with the test scene after its scenes.</summary>
    public static BuildList AppendTo(BuildList list) => new([.. list.Scenes, new SceneDefinition(Testbed, TestbedScene.Build)]);
}

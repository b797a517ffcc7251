namespace Defuse.Content.Testbed;

/// <summary>
/// The rendering test scenes, kept out of the game's build list: a host appends them, so that
/// <c>--scene Testbed</c> shows every kind of thing the renderer draws and <c>--scene Testbed2D</c> a flat scene.
/// </summary>
public static class TestbedScenes
{
    public const string Testbed = "Testbed";

    public const string Testbed2D = "Testbed2D";

    public const string Characters = "TestbedCharacters";

    public const string Props = "TestbedProps";

    public const string MiniGame = "TestbedMiniGame";

    public const string DesktopInput = "TestbedDesktopInput";

    /// <summary>The given build list with the test scenes after its scenes.</summary>
    public static BuildList AppendTo(BuildList list) => new([
        .. list.Scenes,
        new SceneDefinition(Testbed, TestbedScene.Build),
        new SceneDefinition(Testbed2D, Testbed2DScene.Build),
        new SceneDefinition(Characters, CharactersScene.Build),
        new SceneDefinition(Props, PropsTestbedScene.Build),
        new SceneDefinition(MiniGame, MiniGameTestbedScene.Build),
        new SceneDefinition(DesktopInput, DesktopInputTestbedScene.Build),
    ]);
}

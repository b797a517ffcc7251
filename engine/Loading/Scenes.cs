namespace Defuse.Engine.Loading;

/// <summary>Loading scenes of the build list by name or position.</summary>
public static class Scenes
{
    private static SceneLoader Loader => Runtime.Current?.Scenes ?? throw new InvalidOperationException("No runtime is running.");

    public static Scene Active => Loader.Active;

    public static BuildList BuildList => Loader.BuildList;

    /// <summary>Switches to the scene at the end of this frame. An unknown name throws, naming it.</summary>
    public static void Load(string name) => Loader.Load(name);

    public static void Load(int buildIndex) => Loader.Load(buildIndex);

    public static SceneLoad LoadAsync(string name) => Loader.LoadAsync(name);

    public static SceneLoad LoadAsync(int buildIndex) => Loader.LoadAsync(buildIndex);
}

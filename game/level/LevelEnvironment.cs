namespace Defuse.Game.Level;

/// <summary>
/// A level's surroundings: when its environment is shown it sets the scene's sky, ambient light and fog and
/// bakes the navigation grid from the level's solid boxes (or sets the one baked before from the same boxes), so
/// agents walk on the level that is played.
/// </summary>
public sealed class LevelEnvironment : Behaviour
{
    public Color sky = new(0.45f, 0.6f, 0.8f);
    public Color ambient = new(0.35f, 0.37f, 0.42f);
    public Color fogColor = new(0.6f, 0.65f, 0.72f);
    public float fogDensity;

    /// <summary>The level's floors, walls and props as the navigation bake sees them.</summary>
    public NavBox[] navBoxes = [];

    public NavBakeSettings bakeSettings = new();

    protected override void OnEnable()
    {
        var render = RenderSettings.Current;
        render.Sky = sky;
        render.Ambient = ambient;
        render.FogColor = fogColor;
        render.FogDensity = fogDensity;
        if (navBoxes.Length == 0)
        {
            Log.Warn($"{SceneObject.Name}: no solid boxes to bake a navigation grid from");
            return;
        }
        Runtime.Current!.Service<BakedGrids>().Use(bakeSettings, navBoxes);
    }
}

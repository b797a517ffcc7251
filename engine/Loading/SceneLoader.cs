namespace Defuse.Engine.Loading;

/// <summary>Loads scenes of the build list. Every switch happens at the end of a frame.</summary>
internal sealed class SceneLoader(Runtime runtime, BuildList buildList)
{
    private SceneDefinition? _pendingSync;
    private SceneLoad? _pendingAsync;

    public BuildList BuildList { get; } = buildList;

    public Scene Active => runtime.Objects.Active;

    public void Load(string name) => Request(BuildList[name]);

    public void Load(int index) => Request(BuildList[index]);

    public SceneLoad LoadAsync(string name) => RequestAsync(BuildList[name]);

    public SceneLoad LoadAsync(int index) => RequestAsync(BuildList[index]);

    /// <summary>Builds a scene at once; hosts use it for the first scene, before the first frame.</summary>
    public void LoadNow(SceneDefinition scene) => Switch(scene);

    private void Request(SceneDefinition scene)
    {
        _pendingSync = scene;
        _pendingAsync = null;
    }

    private SceneLoad RequestAsync(SceneDefinition scene)
    {
        var load = new SceneLoad(scene);
        _pendingAsync = load;
        return load;
    }

    /// <summary>Step 9, after the destroys: switches to the requested scene if there is one.</summary>
    public void EndOfFrame()
    {
        if (_pendingSync is { } sync)
        {
            _pendingSync = null;
            Switch(sync);
            return;
        }
        if (_pendingAsync is { } load)
        {
            // One whole frame is drawn with the load under way, so a loading panel always shows.
            if (++load.FramesEnded < 2)
            {
                load.Progress = 0.9f;
                return;
            }
            _pendingAsync = null;
            try { load.Complete(); }
            catch (Exception e) { runtime.Log.Error($"scene load of '{load.Scene.Name}': {e}"); }
            Switch(load.Scene);
        }
    }

    private void Switch(SceneDefinition definition)
    {
        var old = runtime.Objects.Active;
        foreach (var root in old.Roots.ToArray())
            runtime.Lifecycle.DestroyNow(root);
        runtime.Objects.Compact();
        runtime.SceneUnloaded();

        var scene = new Scene(definition.Name, BuildList.IndexOf(definition.Name));
        runtime.Objects.Active = scene;
        runtime.Objects.Target = scene;
        runtime.Log.Info($"scene '{scene.Name}' loading");
        try
        {
            runtime.Lifecycle.Build(() =>
            {
                definition.Build();
                return scene;
            });
        }
        catch (Exception e)
        {
            runtime.Log.Error($"scene '{scene.Name}' failed to build: {e}");
        }
    }
}

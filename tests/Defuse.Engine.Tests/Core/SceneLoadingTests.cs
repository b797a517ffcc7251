/*
 * Tests switching between two small scenes, both directly and asynchronously. A load is only
 * requested by the call; the switch happens in a later step, so the tests look at the active scene
 * and its objects before and after stepping. Scenes are reached by name or by their position in
 * the build list.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class SceneLoadingTests
{
    /// <summary>
    /// First holds one ordinary object and one kept across loads; Second, at index 1, holds one new
    /// object. All of them log to the given list.
    /// </summary>
    private static BuildList TwoScenes(List<string> calls) => new(
    [
        new SceneDefinition("First", () =>
        {
            new SceneObject("Local").AddComponent(new Recorder { Label = "Local", Calls = calls });
            var kept = new SceneObject("Music");
            kept.AddComponent(new Recorder { Label = "Music", Calls = calls });
            SceneObject.KeepAcrossLoads(kept);
        }),
        new SceneDefinition("Second", () => new SceneObject("Arrived").AddComponent(new Recorder { Label = "Arrived", Calls = calls })),
    ]);

    [Fact]
    public void Kept_objects_survive_a_load_and_the_rest_is_destroyed()
    {
        var calls = new List<string>();
        using var host = HeadlessHost.Start(TwoScenes(calls), "First");
        host.Step();
        calls.Clear();

        Scenes.Load("Second");
        // Load has returned but the old scene is still whole; it goes during the next step.
        Assert.NotNull(SceneObject.Find("Local"));
        host.Step();

        Assert.Null(SceneObject.Find("Local"));
        Assert.NotNull(SceneObject.Find("Music"));
        Assert.NotNull(SceneObject.Find("Arrived"));
        Assert.Equal("Second", Scenes.Active.Name);
        Assert.Equal(1, Scenes.Active.BuildIndex);
        Assert.Contains("Local:OnDestroy", calls);
        Assert.DoesNotContain("Music:OnDestroy", calls);
    }

    [Fact]
    public void An_asynchronous_load_reports_done_and_then_switches()
    {
        var calls = new List<string>();
        using var host = HeadlessHost.Start(TwoScenes(calls), "First");
        var load = Scenes.LoadAsync(1);
        var sceneWhenDone = "";
        // Records which scene is active at the moment the load reports completion.
        load.Completed += _ => sceneWhenDone = Scenes.Active.Name;

        host.Step();
        Assert.False(load.IsDone);
        Assert.Equal("First", Scenes.Active.Name);

        host.Step();
        Assert.True(load.IsDone);
        // Completion is reported while First is still active, and the switch to Second follows
        // within the same step.
        Assert.Equal("First", sceneWhenDone);
        Assert.Equal("Second", Scenes.Active.Name);
    }

    [Fact]
    public void A_scene_missing_from_the_build_list_is_an_error_naming_it()
    {
        using var host = HeadlessHost.Start(TwoScenes([]), "First");
        var e = Assert.Throws<SceneNotFoundException>(() => Scenes.Load("5_Bonus"));
        Assert.Contains("'5_Bonus'", e.Message);
        // The list has indices 0 and 1 only. The error comes from the call itself, not from a
        // later frame.
        Assert.Throws<SceneNotFoundException>(() => Scenes.LoadAsync(7));
    }
}

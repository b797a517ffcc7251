/*
 * Tests finding objects by tag as tags, active state and scenes change. The Names helper runs the
 * lookups side by side and returns the names found, so each check also confirms that they agree.
 * The rule throughout is that results come in the order the objects were made, whatever order they
 * gained the tag or became active in. The last test checks that repeated lookups into a reused
 * list allocate no memory.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class TagLookupTests
{
    /// <summary>
    /// Fails if the list-filling lookup, the one returning a collection and the single-object one
    /// disagree. With no match the single lookup must give null.
    /// </summary>
    private static List<string> Names(string tag)
    {
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag(tag, found);
        Assert.Equal(found, SceneObject.FindAllWithTag(tag));
        Assert.Same(found.Count > 0 ? found[0] : null, SceneObject.FindWithTag(tag));
        return found.ConvertAll(o => o.Name);
    }

    [Fact]
    public void Lookups_follow_tag_changes_and_keep_the_order_objects_were_made_in()
    {
        using var host = HeadlessHost.StartEmpty();
        var a = new SceneObject("A") { Tag = "Enemy" };
        var b = new SceneObject("B");
        var c = new SceneObject("C") { Tag = "Enemy" };
        Assert.Equal(["A", "C"], Names("Enemy"));

        // B joins late but was made before C, so it sits between them.
        b.Tag = "Enemy";
        Assert.Equal(["A", "B", "C"], Names("Enemy"));

        // Leaving the tag and taking it again does not send A to the end; it returns to its place
        // before B.
        a.Tag = "Bomb";
        a.Tag = "Enemy";
        Assert.Equal(["A", "B", "C"], Names("Enemy"));

        c.Tag = "Companion";
        // A null tag is stored as Untagged, so B can still be found under that name.
        b.Tag = null!;
        Assert.Equal(["A"], Names("Enemy"));
        Assert.Equal(["C"], Names("Companion"));
        Assert.Equal(SceneObject.Untagged, b.Tag);
        Assert.Contains("B", Names(SceneObject.Untagged));
        Assert.Empty(Names("Nobody"));
    }

    [Fact]
    public void Inactive_and_destroyed_objects_are_not_found_and_come_back_in_place_when_reactivated()
    {
        using var host = HeadlessHost.StartEmpty();
        var parent = new SceneObject("Squad");
        // A is hidden and shown through its parent; its own active flag is not touched.
        var a = new SceneObject("A", parent.Transform) { Tag = "Enemy" };
        var b = new SceneObject("B") { Tag = "Enemy" };
        var c = new SceneObject("C") { Tag = "Enemy" };
        host.Step();

        parent.SetActive(false);
        Assert.Equal(["B", "C"], Names("Enemy"));
        parent.SetActive(true);
        Assert.Equal(["A", "B", "C"], Names("Enemy"));

        // Destroyed at the end of the frame; found until then, gone after, also when its tag changes on the way out.
        SceneObject.Destroy(b);
        Assert.Equal(["A", "B", "C"], Names("Enemy"));
        host.Step();
        Assert.Equal(["A", "C"], Names("Enemy"));
        // A new tag on a destroyed object must not bring it back into the lookups.
        b.Tag = "Bomb";
        Assert.Empty(Names("Bomb"));

        // Takes effect at once, with no step in between, unlike Destroy.
        host.Runtime.Lifecycle.DestroyNow(c);
        Assert.Equal(["A"], Names("Enemy"));
    }

    [Fact]
    public void A_scene_load_drops_the_old_scenes_objects_and_keeps_those_kept_across_loads()
    {
        var scenes = new BuildList(
        [
            new SceneDefinition("First", () =>
            {
                new SceneObject("Guard") { Tag = "Enemy" };
                var music = new SceneObject("Music") { Tag = "Companion" };
                // Not marked as kept itself; it survives because its parent Music is.
                new SceneObject("Tune", music.Transform) { Tag = "Enemy" };
                SceneObject.KeepAcrossLoads(music);
            }),
            new SceneDefinition("Second", () => new SceneObject("Sniper") { Tag = "Enemy" }),
        ]);
        using var host = HeadlessHost.Start(scenes, "First");
        host.Step();
        Assert.Equal(["Guard", "Tune"], Names("Enemy"));

        Scenes.Load("Second");
        host.Step();
        // Guard went with its scene. Tune is older than Sniper, so it comes first.
        Assert.Equal(["Tune", "Sniper"], Names("Enemy"));
        Assert.Equal(["Music"], Names("Companion"));

        // Runs the first builder again while the earlier Music and Tune are still alive, so both
        // appear twice. Sniper is not kept and disappears.
        Scenes.Load("First");
        host.Step();
        // The first scene's kept objects are made again by its builder; the earlier ones stay first.
        Assert.Equal(["Music", "Music"], Names("Companion"));
        Assert.Equal(["Tune", "Guard", "Tune"], Names("Enemy"));
    }

    [Fact]
    public void Filling_a_list_allocates_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        // Even numbers get "Enemy", which makes 25 of the 50. The other tag begins with the same
        // letters, so a match on the prefix alone would find too many.
        for (var i = 0; i < 50; i++)
            new SceneObject($"E{i}") { Tag = i % 2 == 0 ? "Enemy" : "Enemy1" };
        // Room for more than the 25 matches, so the list itself never has to grow while memory is
        // measured.
        var found = new List<SceneObject>(64);
        // One call of each lookup beforehand keeps any first-use allocation out of the
        // measurement.
        SceneObject.FindAllWithTag("Enemy", found);
        SceneObject.FindWithTag("Enemy1");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            SceneObject.FindAllWithTag("Enemy", found);
            SceneObject.FindWithTag("Enemy1");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still 25 after a hundred calls, so each call replaces the list's contents and does not
        // add to them.
        Assert.Equal(25, found.Count);
    }
}

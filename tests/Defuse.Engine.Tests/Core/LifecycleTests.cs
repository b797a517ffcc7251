/*
 * Tests of the order in which scene objects and their behaviours are called. Each test starts a
 * headless host, steps it a known number of frames, and checks what Recorder behaviours wrote or
 * what lookups return. The behaviours' hooks change the scene from inside a frame, so the tests
 * pin which effects are immediate and which wait for the next frame or the end of the current one.
 * The recorders of a test share one list where it compares calls between objects, so the list's
 * order is the call order across all of them.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Calls_follow_the_frame_order_with_objects_activated_created_and_extended_mid_frame()
    {
        var calls = new List<string>();
        // Captured by the builder lambda and assigned when the scene is built, so the test can
        // still reach the object after the host has started.
        SceneObject? late = null;
        var list = new BuildList([new SceneDefinition("S", () =>
        {
            var a = new SceneObject("A").AddComponent(new Recorder { Label = "A", Calls = calls });
            var b = new SceneObject("B").AddComponent(new Recorder { Label = "B", Calls = calls });
            late = new SceneObject("Late");
            late.AddComponent(new Recorder { Label = "Late", Calls = calls });
            // Switched off before the builder returns, and the log after the start has no entry
            // for Late. Adding a component inside a builder therefore does not wake it on the
            // spot.
            late.SetActive(false);
            var spawned = false;
            a.OnUpdate = self =>
            {
                // Update runs again in the second frame; without this guard each frame would add
                // another C and another A2.
                if (spawned)
                    return;
                spawned = true;
                // Mid-frame: activate an object, create one, and add a behaviour to a running one.
                late!.SetActive(true);
                new SceneObject("C").AddComponent(new Recorder { Label = "C", Calls = calls });
                self.SceneObject.AddComponent(new Recorder { Label = "A2", Calls = calls });
            };
            b.OnUpdate = self =>
            {
                // Destroying B during its Update in frame 2 does not cut the frame short: B still
                // gets LateUpdate, and its OnDisable and OnDestroy come last.
                if (Time.FrameCount == 2)
                    SceneObject.Destroy(self.SceneObject);
            };
        })]);
        using var host = HeadlessHost.Start(list, "S");

        Assert.Equal(["A:Wake", "A:OnEnable", "B:Wake", "B:OnEnable"], calls);
        calls.Clear();

        host.Step();
        // Late, C and A2 wake and enable inside A's Update, before B has its turn. Their Start and
        // first Update wait for the next frame, so neither is in this list.
        Assert.Equal(
        [
            "A:Start", "B:Start",
            "A:Update", "Late:Wake", "Late:OnEnable", "C:Wake", "C:OnEnable", "A2:Wake", "A2:OnEnable",
            "B:Update",
            "A:LateUpdate", "B:LateUpdate",
        ], calls);
        calls.Clear();

        host.Step();
        // The three newcomers start before any Update of this frame and then run after A and B, in
        // the order they joined. A2 sits on A's object but still runs last, so the order goes by
        // behaviour and not by object.
        Assert.Equal(
        [
            "Late:Start", "C:Start", "A2:Start",
            "A:Update", "B:Update", "Late:Update", "C:Update", "A2:Update",
            "A:LateUpdate", "B:LateUpdate", "Late:LateUpdate", "C:LateUpdate", "A2:LateUpdate",
            "B:OnDisable", "B:OnDestroy",
        ], calls);
        calls.Clear();

        // Toggling an object that has already run gives one OnDisable and one OnEnable, with no
        // second Wake or Start. Late also keeps its place ahead of C in the update order.
        late!.SetActive(false);
        late.SetActive(true);
        host.Step();
        Assert.Equal(
        [
            "Late:OnDisable", "Late:OnEnable",
            "A:Update", "Late:Update", "C:Update", "A2:Update",
            "A:LateUpdate", "Late:LateUpdate", "C:LateUpdate", "A2:LateUpdate",
        ], calls);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_only_once_enabled()
    {
        using var host = HeadlessHost.StartEmpty();
        var calls = new List<string>();
        // Enabled is cleared before the recorder is attached, so only Wake is due; OnEnable, Start
        // and the updates are held back.
        var r = new Recorder { Label = "R", Calls = calls, Enabled = false };
        new SceneObject("O").AddComponent(r);
        host.Step(2);
        Assert.Equal(["R:Wake"], calls);

        r.Enabled = true;
        host.Step();
        // The list is not cleared in between, so the single R:Wake at its head shows that enabling
        // does not wake the behaviour again.
        Assert.Equal(["R:Wake", "R:OnEnable", "R:Start", "R:Update", "R:LateUpdate"], calls);
    }

    [Fact]
    public void A_template_wakes_only_after_its_builder_has_set_every_field()
    {
        using var host = HeadlessHost.StartEmpty();
        string? seen = null;
        var template = new Prefab("Crate", () =>
        {
            var o = new SceneObject("Crate");
            var r = o.AddComponent(new Recorder { Label = "Crate" });
            // The hook and the final label are set after AddComponent. If the component woke as it
            // was added, the hook would be missed and seen would stay null. The 5 in the result
            // shows that the position passed to Instantiate is also in place before Wake.
            r.OnWake = self => seen = self.Label + "@" + self.Transform.Position.Y;
            r.Label = "configured";
            return o;
        });
        var made = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal("configured@5", seen);
        Assert.Equal("Crate", made.Name);
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var calls = new List<string>();
        // Faulty is made first and throws in both frames, so Fine's two updates show that neither
        // its turn nor the next frame is lost.
        new SceneObject("Faulty").AddComponent(new Recorder { Label = "F", Calls = calls, OnUpdate = _ => throw new InvalidOperationException("boom") });
        new SceneObject("Fine").AddComponent(new Recorder { Label = "G", Calls = calls });
        host.Step(2);

        Assert.Equal(2, calls.Count(c => c == "G:Update"));
        Assert.Contains(host.Log.Lines, l => l.Contains("Faulty/Recorder", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = HeadlessHost.StartEmpty();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        var observed = new List<bool>();
        new SceneObject("Watcher").AddComponent(new Recorder
        {
            OnUpdate = _ =>
            {
                SceneObject.Destroy(parent);
                // Read straight after Destroy in the same frame: the child is still found, which
                // gives the single true checked below.
                observed.Add(SceneObject.Find("Child") is not null);
            },
        });
        host.Step();

        Assert.Equal([true], observed);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("Child"));
    }

    [Fact]
    public void Lookups_see_only_active_objects()
    {
        using var host = HeadlessHost.StartEmpty();
        var a = new SceneObject("Enemy A") { Tag = "Enemy" };
        var b = new SceneObject("Enemy B") { Tag = "Enemy" };
        var parent = new SceneObject("Hidden");
        // C's own active flag stays true; it is hidden only because its parent is switched off. B
        // covers the other case, being switched off itself.
        new SceneObject("Enemy C", parent.Transform) { Tag = "Enemy" };
        parent.SetActive(false);
        b.SetActive(false);

        Assert.Equal([a], SceneObject.FindAllWithTag("Enemy"));
        Assert.Same(a, SceneObject.FindWithTag("Enemy"));
        Assert.Null(SceneObject.Find("Enemy B"));
        Assert.Null(SceneObject.Find("Enemy C"));
        // Reached through the parent's transform, because Find skips inactive objects.
        Assert.False(parent.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).SceneObject.ActiveSelf);
    }
}

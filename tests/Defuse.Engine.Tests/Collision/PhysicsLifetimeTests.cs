
/*
 * Checks how physics follows the life of scenes and the clock. Two tests describe scenes as a
 * BuildList of builder callbacks, start a host on one of them and use rays to see which colliders
 * are in the world and where. The last freezes the clock and expects a falling body to stay put.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class PhysicsLifetimeTests
{
    [Fact]
    public void Scene_switch_takes_the_old_scene_out_and_keeps_what_was_kept()
    {
        var scenes = new BuildList([
            new SceneDefinition("A", static () =>
            {
                PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One, "old");
                var kept = PhysicsScene.Box(new Vector3(3f, 0f, -5f), Vector3.One, "kept");
                // Placed at x = 3, away from the ray down the axis, so it can be looked for
                // separately after the switch.
                SceneObject.KeepAcrossLoads(kept.SceneObject);
            }),
            new SceneDefinition("B", static () => PhysicsScene.Box(new Vector3(0f, 0f, -8f), Vector3.One, "new")),
        ]);
        using var host = HeadlessHost.Start(scenes, "A", new HeadlessOptions { FrameTime = Clock.FixedStep });
        host.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal("old", hit.Collider.Name);

        host.Runtime.Scenes.Load("B");
        host.Step(2);

        // The old box at z = -5 would be nearer than the new one at z = -8, so hitting the new one
        // proves the old one is gone.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit));
        Assert.Equal("new", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitZ, out hit));
        Assert.Equal("kept", hit.Collider.Name);
        // The new box and the kept one; a higher count would mean a leftover of scene A.
        Assert.Equal(2, host.Runtime.Physics.ColliderCount);
    }

    [Fact]
    public void Colliders_made_during_a_build_join_where_the_builder_put_them()
    {
        var scenes = new BuildList([
            new SceneDefinition("Level", static () =>
            {
                var o = new SceneObject("wall");
                // Added before position and size are set, on purpose: the collider must join with
                // the values the builder ended on. Centre 5 minus half of 2 gives the expected
                // distance of 4.
                var box = o.AddComponent<BoxCollider>();
                o.Transform.Position = new Vector3(0f, 0f, -5f);
                box.Size = new Vector3(2f, 2f, 2f);
            }),
        ]);
        using var host = HeadlessHost.Start(scenes, "Level");

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void Time_standing_still_stops_physics()
    {
        using var host = PhysicsScene.Start();
        var rb = PhysicsScene.Body(new Vector3(0f, 5f, 0f), Vector3.One);
        // One step with time running lets the fall begin, so the body has speed when time stops.
        host.Step();
        var before = rb.Transform.Position;

        host.Runtime.Clock.Scale = 0f;
        host.Step(20);

        // Exact equality, since with a time scale of zero no movement is allowed at all.
        Assert.Equal(before, rb.Transform.Position);
    }
}

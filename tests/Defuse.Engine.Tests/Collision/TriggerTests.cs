
/*
 * Checks when colliders report entering and leaving a trigger, and to whom. Scenes are built from
 * static boxes and mostly kinematic bodies, which stay where they are put, so overlap depends only
 * on the positions given. A Recorder on an object gathers the colliders it was told about in
 * Entered and Left, and the tests compare those lists after stepping the host. Exact lists and
 * counts matter more than mere presence, because a repeated or missing report is the failure
 * looked for.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class TriggerTests
{
    [Fact]
    public void Passing_through_enters_and_leaves_once_on_both_sides()
    {
        using var host = PhysicsScene.Start();
        var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), "zone", trigger: true);
        var zoneCalls = zone.SceneObject.AddComponent<Recorder>();
        var walker = PhysicsScene.Body(new Vector3(-4f, 0f, 0f), Vector3.One, "walker", kinematic: true);
        var walkerCalls = walker.SceneObject.AddComponent<Recorder>();
        var walkerBox = walker.GetComponent<BoxCollider>()!;

        // The walker goes from -4 to 4 in steps of 0.1. Its half width of 0.5 and the zone's of 1
        // make them overlap while its centre is within 1.5 of the origin, so at i = 40, in the
        // middle, it has entered but not left.
        for (var i = 0; i <= 80; i++)
        {
            walker.MovePosition(new Vector3(-4f + i * 0.1f, 0f, 0f));
            host.Step();
            if (i == 40)
            {
                Assert.Equal([walkerBox], zoneCalls.Entered);
                Assert.Empty(zoneCalls.Left);
            }
        }

        Assert.Equal([walkerBox], zoneCalls.Entered);
        Assert.Equal([walkerBox], zoneCalls.Left);
        // The walker hears of the zone's collider while the zone hears of the walker's: each side
        // is given the other one.
        Assert.Equal([zone], walkerCalls.Entered);
        Assert.Equal([zone], walkerCalls.Left);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_stays_inside()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        // Reaches from the floor to y = 2, so a crate resting at 0.5 lies inside, while its start
        // at 4 is clear above.
        var zone = PhysicsScene.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "zone", trigger: true);
        var calls = zone.SceneObject.AddComponent<Recorder>();
        var crate = PhysicsScene.Body(new Vector3(0f, 4f, 0f), Vector3.One, "crate");

        host.StepSeconds(5f);

        // Without this check the test could pass on a crate that never slept, and so say nothing
        // about sleeping bodies.
        Assert.True(crate.IsSleeping);
        Assert.Single(calls.Entered);
        Assert.Empty(calls.Left);
    }

    [Fact]
    public void Destroyed_or_disabled_colliders_leave_and_come_back()
    {
        using var host = PhysicsScene.Start();
        var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone", trigger: true);
        var calls = zone.SceneObject.AddComponent<Recorder>();
        var a = PhysicsScene.Body(new Vector3(-1f, 0f, 0f), Vector3.One, "a", kinematic: true);
        var b = PhysicsScene.Body(new Vector3(1f, 0f, 0f), Vector3.One, "b", kinematic: true);
        // Fetched now because the object is destroyed below, and the reports are compared with
        // this same reference.
        var aBox = a.GetComponent<BoxCollider>()!;
        var bBox = b.GetComponent<BoxCollider>()!;
        host.Step(3);
        Assert.Equal(2, calls.Entered.Count);

        // Two ways out at once: one object is destroyed, the other only has its collider switched
        // off while its body stays. Neither moves away, yet both must be reported as leaving.
        SceneObject.Destroy(a.SceneObject);
        bBox.Enabled = false;
        host.Step(3);
        Assert.Equal(2, calls.Left.Count);
        Assert.Contains(aBox, calls.Left);
        Assert.Contains(bBox, calls.Left);

        // Coming back counts as a fresh entry, so the total goes to three rather than staying at
        // two.
        bBox.Enabled = true;
        host.Step(3);
        Assert.Equal(3, calls.Entered.Count);
        Assert.Same(bBox, calls.Entered[^1]);

        // Deactivating the whole object is a third way out and must add one more report.
        b.SceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(3, calls.Left.Count);
    }

    [Fact]
    public void Trigger_on_a_child_reports_to_the_body_object_too()
    {
        using var host = PhysicsScene.Start();
        var player = PhysicsScene.Body(new Vector3(-5f, 0f, 0f), Vector3.One, "player", kinematic: true);
        var playerCalls = player.SceneObject.AddComponent<Recorder>();
        // The sensor has no body of its own; it belongs to the player's, and so its reports should
        // reach both objects.
        var sensorObject = new SceneObject("sensor", player.Transform);
        var sensor = sensorObject.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 2f;
        var sensorCalls = sensorObject.AddComponent<Recorder>();
        var pickup = PhysicsScene.Box(new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "pickup");
        var pickupCalls = pickup.SceneObject.AddComponent<Recorder>();

        host.Step(2);
        Assert.Empty(sensorCalls.Entered);
        // At -1.5 the sensor of radius 2 reaches x = 0.5 and covers the pickup. The player's own
        // box ends at -1, short of the pickup's edge at -0.25, so the player can only hear of it
        // through the sensor.
        player.MovePosition(new Vector3(-1.5f, 0f, 0f));
        host.Step(2);

        Assert.Equal([pickup], sensorCalls.Entered);
        Assert.Equal([pickup], playerCalls.Entered);
        Assert.Equal([sensor], pickupCalls.Entered);
        Assert.Same(player, sensor.AttachedRigidbody);
    }

    [Fact]
    public void Static_pairs_ignored_layers_and_the_own_body_do_not_trigger()
    {
        using var host = PhysicsScene.Start();
        Physics.IgnoreLayerCollision(8, 9);
        var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone", layer: 8, trigger: true);
        var calls = zone.SceneObject.AddComponent<Recorder>();
        // Has no body, and neither has the zone: two static colliders overlap without a report.
        PhysicsScene.Box(Vector3.Zero, Vector3.One, "wall");
        PhysicsScene.Body(Vector3.Zero, Vector3.One, "ghost", kinematic: true).SceneObject.Layer = 9;
        // Stands at x = 10, far from the zone, so that the only overlap here is between the child
        // trigger and the box of the same body.
        var carrier = PhysicsScene.Body(new Vector3(10f, 0f, 0f), Vector3.One, "carrier", kinematic: true);
        var own = new SceneObject("own", carrier.Transform).AddComponent<BoxCollider>();
        own.IsTrigger = true;
        var ownCalls = own.SceneObject.AddComponent<Recorder>();

        host.Step(3);

        Assert.Empty(calls.Entered);
        Assert.Empty(ownCalls.Entered);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear()
    {
        using var host = PhysicsScene.Start();
        var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone", trigger: true);
        // Added ahead of the Recorder on the same object, so its exception must not keep later
        // components from being called, nor escape from the host's step.
        zone.SceneObject.AddComponent<Thrower>();
        var calls = zone.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Body(Vector3.Zero, Vector3.One, "crate", kinematic: true);

        host.Step(2);

        Assert.Single(calls.Entered);
        Assert.True(host.Log.Contains("zone/Thrower"));
    }

    [Fact]
    public void Two_triggers_meet_once()
    {
        using var host = PhysicsScene.Start();
        var zone = PhysicsScene.Box(Vector3.Zero, new Vector3(4f, 4f, 4f), "zone", trigger: true);
        var zoneCalls = zone.SceneObject.AddComponent<Recorder>();
        var probe = PhysicsScene.Body(Vector3.Zero, Vector3.One, "probe", kinematic: true);
        // Makes both sides triggers, a pair that could be found from either side. Three steps of
        // unbroken overlap must still give each just one report.
        probe.GetComponent<BoxCollider>()!.IsTrigger = true;
        var probeCalls = probe.SceneObject.AddComponent<Recorder>();

        host.Step(3);

        Assert.Single(zoneCalls.Entered);
        Assert.Single(probeCalls.Entered);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

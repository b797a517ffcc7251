
/*
 * Checks that colliders and rigid bodies survive being switched off and on. The tests share one
 * pattern: let the object join the world, remember its body or shape, disable it, step, perhaps
 * change it, enable it and step again. Reference comparisons then tell whether the kept body or
 * shape was reused, while rays, trigger calls and resting heights tell whether it behaves
 * correctly. The host steps between the phases matter, since parking and rejoining are checked
 * only after a step.
 */
namespace Defuse.Engine.Tests.Collision;

/// <summary>A collider switched off keeps its body and shapes; switched on again it must act exactly like a new one.</summary>
public sealed class ColliderReuseTests
{
    /// <summary>
    /// The capsule's centre, 5 m down the -z axis from where the side ray starts and 1 m up, so its
    /// lower end is at y = 0.
    /// </summary>
    private static readonly Vector3 Place = new(0f, 1f, -5f);

    /// <summary>
    /// What is altered while the capsule is off. None and Moved leave the shape valid, so the same
    /// body must return; the others change its dimensions and must give a different body.
    /// </summary>
    public enum Change { None, Radius, Scale, Moved, Height }

    // Distances from a ray along -z at the capsule's centre height, and from a ray straight down from y = 20.
    [Theory]
    [InlineData(Change.None, 4.5f, 18f, true)]
    [InlineData(Change.Radius, 4f, 18f, false)]
    [InlineData(Change.Scale, 4f, 17f, false)]
    [InlineData(Change.Moved, 2.5f, 18f, true)]
    [InlineData(Change.Height, 4.5f, 17.5f, false)]
    public void Off_then_on_is_hit_as_a_new_one_would_be(Change change, float side, float top, bool sameBody)
    {
        using var host = PhysicsScene.Start();
        var capsule = Capsule();
        host.Step();
        // Remembered before switching off, as the last assertion compares it with the body in use
        // afterwards.
        var body = capsule.OwnBody;
        Assert.NotNull(body);

        capsule.Enabled = false;
        host.Step();
        Assert.False(Physics.Raycast(new Vector3(0f, Place.Y, 0f), -Vector3.UnitZ, out _));
        Assert.False(capsule.IsInWorld);
        switch (change)
        {
            case Change.Radius:
                capsule.Radius = 1f;
                break;
            case Change.Scale:
                capsule.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                break;
            case Change.Moved:
                capsule.Transform.Position = Place + new Vector3(0f, 0f, 2f);
                break;
            case Change.Height:
                capsule.Height = 3f;
                break;
        }
        // A frame passes with the change made and the capsule still off, so the change must be
        // noticed on return and not only at the moment it is made.
        host.Step();
        capsule.Enabled = true;
        host.Step();

        // The rays are aimed from the current position, so the Moved case is tested at its new
        // place.
        var middle = capsule.Transform.Position.Y;
        Assert.True(Physics.Raycast(new Vector3(0f, middle, 0f), -Vector3.UnitZ, out var sideHit));
        Assert.True(Physics.Raycast(new Vector3(0f, 20f, capsule.Transform.Position.Z), -MathUtil.WorldUp, out var topHit));
        Assert.Same(capsule, sideHit.Collider);
        Assert.Same(capsule, topHit.Collider);
        Assert.Equal(side, sideHit.Distance, 2);
        Assert.Equal(top, topHit.Distance, 2);
        Assert.Equal(sameBody, ReferenceEquals(body, capsule.OwnBody));
    }

    [Fact]
    public void A_reused_collider_holds_up_bodies_and_triggers_again()
    {
        using var host = PhysicsScene.Start();
        var floor = PhysicsScene.Floor();
        var zone = PhysicsScene.Box(new Vector3(10f, 0.5f, 0f), Vector3.One, "zone", trigger: true);
        var calls = zone.SceneObject.AddComponent<Recorder>();
        // Kinematic, so it stays inside the zone even while the floor is switched off.
        var walker = PhysicsScene.Body(new Vector3(10f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "walker", kinematic: true);
        host.Step(2);
        Assert.Single(calls.Entered);

        floor.Enabled = false;
        zone.Enabled = false;
        host.Step(2);
        // Disabling the zone counts as leaving it, though the walker never moved.
        Assert.Single(calls.Left);
        floor.Enabled = true;
        zone.Enabled = true;
        host.Step(2);
        // Enter is reported a second time, which needs the overlap to have been forgotten while
        // the zone was off.
        Assert.Equal(2, calls.Entered.Count);
        Assert.Same(walker.GetComponent<BoxCollider>(), calls.Entered[1]);

        // Only a floor that collides again can stop this crate; a unit cube at rest on y = 0 has
        // its centre at 0.5.
        var crate = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One, "crate");
        host.Step(150);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_destroyed_while_off_lets_its_body_go()
    {
        using var host = PhysicsScene.Start();
        var capsule = Capsule();
        host.Step();
        capsule.Enabled = false;
        host.Step();
        // While off, the body is held here for reuse. Destroying the object has to release it, as
        // nothing will switch the collider on again.
        Assert.NotNull(capsule.ParkedBody);

        SceneObject.Destroy(capsule.SceneObject);
        host.Step(2);

        Assert.Null(capsule.ParkedBody);
        Assert.Empty(capsule.Shapes);
        Assert.False(Physics.Raycast(new Vector3(0f, Place.Y, 0f), -Vector3.UnitZ, out _));
    }

    private static CapsuleCollider Capsule()
    {
        var o = new SceneObject("capsule");
        o.Transform.Position = Place;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        return capsule;
    }
}

/// <summary>A rigid body switched off keeps its Jitter body and shapes (a pooled object); on again it must act like a new one.</summary>
public sealed class RigidbodyReuseTests
{
    [Fact]
    public void Off_then_on_somewhere_else_it_falls_and_rests_there_with_its_old_body_and_shapes()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var crate = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One, "crate");
        // Gives the crate spin on top of its fall, so that leftover motion of both kinds would
        // show after the return.
        crate.AddTorque(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        host.Step(20);
        var body = crate.Body;
        var shape = Assert.Single(crate.GetComponent<BoxCollider>()!.Shapes);

        // Switched off while it falls and spins: it comes back still.
        crate.SceneObject.SetActive(false);
        host.Step(2);
        Assert.Same(body, crate.ParkedBody);
        // The ray still hits the floor under the old place, so a plain miss cannot be expected;
        // only the crate must not be the thing hit.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -MathUtil.WorldUp, out var gone) && gone.Collider == crate.GetComponent<BoxCollider>());

        // Moved and straightened while off, so the kept body has to take its pose from the
        // transform when it comes back.
        crate.Transform.SetPositionAndRotation(new Vector3(6f, 3f, 2f), Quaternion.Identity);
        crate.SceneObject.SetActive(true);
        host.Step();
        Assert.True(crate.AngularVelocity.Length() < 0.01f, $"spins at {crate.AngularVelocity}");
        // One step of gravity is allowed for; the speed gathered in 20 steps of falling would
        // exceed this.
        Assert.True(crate.Velocity.Length() < 0.2f, $"moves at {crate.Velocity}");
        host.Step(150);

        Assert.Same(body, crate.Body);
        Assert.Same(shape, Assert.Single(crate.GetComponent<BoxCollider>()!.Shapes));
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        // Resting at the x it was put at shows that no sideways motion came back with the old
        // body.
        Assert.Equal(6f, crate.Transform.Position.X, 2);
        Assert.True(Physics.Raycast(new Vector3(6f, 5f, 2f), -MathUtil.WorldUp, out var hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
    }

    [Fact]
    public void A_body_switched_on_with_a_bigger_collider_gets_new_shapes()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var crate = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One, "crate");
        host.Step(100);
        var box = crate.GetComponent<BoxCollider>()!;
        var shape = Assert.Single(box.Shapes);

        crate.SceneObject.SetActive(false);
        host.Step();
        // The kept shape still has the old size, so it must be replaced instead of reused.
        box.Size = new Vector3(2f, 2f, 2f);
        crate.SceneObject.SetActive(true);
        host.Step(150);

        Assert.NotSame(shape, Assert.Single(box.Shapes));
        // Half of the new 2 m side. With the old unit shape the crate would rest at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_body_destroyed_while_off_lets_its_kept_body_go()
    {
        using var host = PhysicsScene.Start();
        var crate = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One, "crate");
        host.Step();
        crate.SceneObject.SetActive(false);
        host.Step();
        // Held in a local because ParkedBody is cleared by the destruction, and the world must
        // still be searched for this very body.
        var kept = crate.ParkedBody;
        Assert.NotNull(kept);

        SceneObject.Destroy(crate.SceneObject);
        host.Step(2);

        Assert.Null(crate.ParkedBody);
        // Clearing the reference is not enough: a body left in the physics world's list would leak
        // there.
        Assert.DoesNotContain(kept, host.Runtime.Physics.World.RigidBodies);
    }
}


/*
 * Checks how a Rigidbody moves, rests, pushes and leaves the world when physics is advanced by
 * hand. Every test first starts a host, then builds a small scene, sets positions, velocities or
 * forces, steps the host, and only then reads the outcome from the transform and the body. Where
 * the collision shape matters as well as the transform, a ray is cast down at the spot, since the
 * two could disagree. Results of the simulation are mostly compared with a tolerance, as contacts
 * and integration are not exact.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class RigidbodyTests
{
    [Fact]
    public void Dynamic_body_falls_onto_the_floor_and_comes_to_rest()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One, "crate");

        host.StepSeconds(0.3f);
        // The crate must be caught in mid-fall: below its start at 3, yet still above the 0.5 at
        // which a unit box rests on the floor.
        Assert.InRange(rb.Transform.Position.Y, 0.6f, 2.9f);
        Assert.True(rb.Velocity.Y < -1f);

        host.StepSeconds(4f);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        Assert.True(MathUtil.Angle(Quaternion.Identity, rb.Transform.Rotation) < 1f);
    }

    [Fact]
    public void Body_of_child_colliders_turns_about_its_centre_of_mass()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        // The object's origin is at the corner of its L-shaped pair of boxes, so rotating about it would tip them over.
        var root = new SceneObject("pair");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // The body is added before any collider exists, so it has to pick up colliders that join
        // later. Two unit boxes centred at x 0.5 and 1.5 span x 0 to 2 and y 0 to 1, which puts
        // the centre of mass at (1, 0.5, 0) from the root.
        foreach (var x in new[] { 0.5f, 1.5f })
        {
            var part = new SceneObject("part", root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
            part.AddComponent<BoxCollider>();
        }

        host.StepSeconds(3f);

        // The root sits on the bottom edge of the boxes, so after landing its own height is 0, not
        // 0.5.
        RaycastTests.AssertNear(new Vector3(0f, 0f, 0f), root.Transform.Position, 0.05f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, root.Transform.Rotation) < 2f);
        RaycastTests.AssertNear(new Vector3(1f, 0.5f, 0f), rb.WorldCenterOfMass, 0.05f);
    }

    [Fact]
    public void Kinematic_move_position_arrives_in_one_step_and_pushes_a_crate()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Body(new Vector3(-2f, 0.5f, 0f), Vector3.One, "pusher", kinematic: true);
        var crate = PhysicsScene.Body(new Vector3(0f, 0.5f, 0f), Vector3.One, "crate");
        host.StepSeconds(0.5f);

        pusher.MovePosition(new Vector3(-1.9f, 0.5f, 0f));
        host.Step();
        RaycastTests.AssertNear(new Vector3(-1.9f, 0.5f, 0f), pusher.Transform.Position, 0.002f);
        // No new target is given for this step, so the speed that carried the body 0.1 along must
        // drop to zero instead of lasting.
        host.Step();
        Assert.True(pusher.Velocity.Length() < 1e-4f, "a kinematic body stops once it has arrived");

        // Moves from -1.9 to 1.1 in steps of 0.03. The faces touch when the pusher reaches x = -1,
        // about 30 steps in, and the rest of the way has to shove the crate.
        for (var i = 1; i <= 100; i++)
        {
            pusher.MovePosition(new Vector3(-1.9f + i * 0.03f, 0.5f, 0f));
            host.Step();
        }
        Assert.Equal(1.1f, pusher.Transform.Position.X, 2);
        // With both half widths at 0.5, a crate touching the pusher at 1.1 has its centre near
        // 2.1. The next check allows 0.05 of overlap.
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.95f, "pushed, not overlapped");
    }

    [Fact]
    public void Kinematic_body_moved_through_its_transform_pushes_too()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var door = PhysicsScene.Body(new Vector3(-2f, 0.5f, 0f), Vector3.One, "door", kinematic: true);
        var crate = PhysicsScene.Body(new Vector3(0f, 0.5f, 0f), Vector3.One, "crate");
        host.StepSeconds(0.5f);

        for (var i = 1; i <= 100; i++)
        {
            // Writes the transform instead of calling MovePosition; the body still has to sweep
            // against the crate, not just appear at each new place.
            door.Transform.Position = new Vector3(-2f + i * 0.03f, 0.5f, 0f);
            host.Step();
        }

        Assert.Equal(1f, door.Transform.Position.X, 2);
        Assert.True(crate.Transform.Position.X - door.Transform.Position.X > 0.95f, $"crate at {crate.Transform.Position}");

        // A single long jump: the ray must find the collider at x = 20 after one step, so the
        // shape follows the transform.
        door.Transform.Position = new Vector3(20f, 0.5f, 0f);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(20f, 5f, 0f), -MathUtil.WorldUp, out var hit) && hit.Rigidbody == door);
    }

    [Fact]
    public void Setting_the_transform_teleports_a_dynamic_body()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Body(new Vector3(0f, 0.5f, 0f), Vector3.One);
        host.StepSeconds(2f);

        // Written after the body has had time to settle. The next step must take this pose over
        // rather than put back the simulated one, and the ray below checks that the shape went
        // along.
        rb.Transform.Position = new Vector3(5f, 0.5f, 5f);
        host.Step();

        RaycastTests.AssertNear(new Vector3(5f, 0.5f, 5f), rb.Transform.Position, 0.02f);
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 5f), -MathUtil.WorldUp, out var hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    /// <summary>
    /// The push is 4 along x on 2 kg. VelocityChange gives 4 and Impulse 4 / 2 = 2, while
    /// Acceleration and Force act over one fixed step, giving 4 and 4 / 2 times its length.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 4f)]
    [InlineData(ForceMode.Impulse, 2f, 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 4f * Clock.FixedStep)]
    [InlineData(ForceMode.Force, 2f, 2f * Clock.FixedStep)]
    public void Add_force_modes(ForceMode mode, float mass, float expectedSpeed)
    {
        using var host = PhysicsScene.Start();
        var rb = PhysicsScene.Body(Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Mass = mass;
        host.Step();

        rb.AddForce(new Vector3(4f, 0f, 0f), mode);
        // Two steps, so that a push wrongly kept for the second one would show up as double the
        // speed.
        host.Step(2);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_body_instantiated_and_thrown_in_one_frame_flies_from_where_it_was_placed()
    {
        using var host = PhysicsScene.Start();
        var grenade = new Prefab("grenade", static () =>
        {
            var o = new SceneObject("grenade");
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            o.AddComponent<Rigidbody>().UseGravity = false;
            return o;
        });

        // No step runs between creating the object and pushing it, so the mass and the force must
        // be kept until the body is first simulated.
        var thrown = SceneObject.Instantiate(grenade, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var rb = thrown.GetComponent<Rigidbody>()!;
        rb.Mass = 2f;
        // A force lasts one step: 500 N on 2 kg for 0.02 s leaves 5 m/s.
        rb.AddForce(new Vector3(0f, 0f, -500f));
        // At 5 m/s a step of 0.02 s covers 0.1 m, so 11 steps give 1.1 m and 10 give 1 m. The
        // tolerance of 0.11 below accepts either.
        host.Step(11);

        Assert.Equal(-5f, rb.Velocity.Z, 2);
        RaycastTests.AssertNear(new Vector3(0f, 2f, -1f), thrown.Transform.Position, 0.11f);
    }

    [Fact]
    public void Frozen_rotation_drag_and_gravity_switches()
    {
        using var host = PhysicsScene.Start();
        var floating = PhysicsScene.Body(new Vector3(0f, 5f, 0f), Vector3.One, "floating");
        floating.UseGravity = false;
        floating.Velocity = new Vector3(2f, 0f, 0f);
        // Drag of 1 for about one second leaves roughly 2 / e = 0.74 of the starting speed of 2,
        // the middle of the range checked below.
        floating.Drag = 1f;
        var upright = PhysicsScene.Body(new Vector3(10f, 5f, 0f), Vector3.One, "upright");
        upright.FreezeRotation = true;
        upright.UseGravity = false;
        host.Step();
        // Spin and torque are both given after a step, when the freeze is already in force; the
        // rotation must stay exactly identity, with no tolerance.
        upright.AngularVelocity = new Vector3(0f, 0f, 3f);
        upright.AddTorque(new Vector3(5f, 5f, 5f));

        host.StepSeconds(1f);

        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.InRange(floating.Velocity.X, 0.6f, 0.9f);
        Assert.Equal(Quaternion.Identity, upright.Transform.Rotation);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        using var host = PhysicsScene.Start();
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped: the setting belongs to the pair, not to an order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        var floor = PhysicsScene.Floor();
        floor.SceneObject.Layer = 8;
        var ghost = PhysicsScene.Body(new Vector3(0f, 1f, 0f), Vector3.One, "ghost");
        ghost.SceneObject.Layer = 9;
        // Keeps its own layer and lands on the same floor, which shows that only the pair 8 and 9
        // is let through.
        var crate = PhysicsScene.Body(new Vector3(3f, 1f, 0f), Vector3.One, "crate");

        host.StepSeconds(1.5f);

        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Body_leaves_and_rejoins_with_its_object_and_its_colliders_go_static_without_it()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Body(new Vector3(0f, 3f, 0f), Vector3.One);
        host.Step();

        // One step of falling is too short to change the height at two decimals, so 3 is still
        // expected after a second of being inactive.
        rb.SceneObject.SetActive(false);
        host.StepSeconds(1f);
        Assert.Equal(3f, rb.Transform.Position.Y, 2);
        // The ray may hit the floor or nothing; it fails only if it meets another collider,
        // meaning the inactive box was still in the world.
        Assert.False(Physics.Raycast(new Vector3(0f, 10f, 0f), -MathUtil.WorldUp, out var hit) && hit.Collider.Name != "floor");

        rb.SceneObject.SetActive(true);
        host.StepSeconds(2f);
        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);

        var box = rb.GetComponent<BoxCollider>()!;
        // Destroys the component alone. The object and its box live on, and the box must become a
        // static collider without a body.
        SceneObject.Destroy(rb);
        host.Step();
        rb.Transform.Position = new Vector3(0f, 5f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.Null(box.AttachedRigidbody);
        // The box hangs at 5 with nothing to make it fall, so the ray from 10 meets its top before
        // the floor.
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 0f), -MathUtil.WorldUp, out hit));
        Assert.Same(box, hit.Collider);
        Assert.Null(hit.Rigidbody);
    }
}

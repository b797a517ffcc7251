
/*
 * Checks the ray, sphere cast and overlap queries of Physics. Most tests put unit boxes on the -z
 * axis, cast from the origin and compare the distance with the near face: a box centred at z = -5
 * is met at 4.5. Many cast without stepping the host first, so new colliders must be visible to
 * queries at once. AssertNear, at the end, compares vectors with a tolerance and is used by other
 * test classes too.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class RaycastTests
{
    [Fact]
    public void Hit_reports_collider_point_normal_and_distance()
    {
        using var host = PhysicsScene.Start();
        var box = PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One);

        // The direction has length 3, yet the distance must come out in metres: 4.5 and not 1.5.
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ * 3f, out var hit));

        Assert.Same(box, hit.Collider);
        // A collider without a body reports none, and the hit's scene object is then the
        // collider's own.
        Assert.Null(hit.Rigidbody);
        Assert.Same(box.SceneObject, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        AssertNear(new Vector3(0f, 0f, -4.5f), hit.Point);
        AssertNear(Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The near face is at 4.5, so 4.4 falls just short and 4.6 just reaches it.
    /// </summary>
    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void Length_limit(float maxDistance, bool hits)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One);

        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, maxDistance));
    }

    /// <summary>
    /// A mask holds one bit per layer, and a collider is hit only if its bit is set. The ignore
    /// layer is the exception: it is missed even when the mask names exactly that bit.
    /// </summary>
    [Theory]
    [InlineData(8, 1u << 8, true)]
    [InlineData(8, ~(1u << 8), false)]
    [InlineData(0, 1u << 8, false)]
    [InlineData(PhysicsWorld.IgnoreRaysLayer, PhysicsWorld.AllLayers, false)]
    [InlineData(PhysicsWorld.IgnoreRaysLayer, 1u << PhysicsWorld.IgnoreRaysLayer, false)]
    public void Layer_mask_and_the_layer_rays_ignore(int layer, uint mask, bool hits)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One, layer: layer);

        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f, mask));
    }

    [Fact]
    public void Child_collider_reports_the_parents_body_at_the_childs_place()
    {
        using var host = PhysicsScene.Start();
        var parent = new SceneObject("crate");
        parent.Transform.Position = new Vector3(0f, 0f, -10f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, MathF.PI / 2f);
        var rb = parent.AddComponent<Rigidbody>();
        // Keeps the crate from falling, should the scene be stepped; the expected distances assume
        // it stays at its place.
        rb.UseGravity = false;
        var child = new SceneObject("handle", parent.Transform);
        // A quarter turn about y takes the parent's local x to world -z and local z to world +x.
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var collider = child.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 1f, 3f);

        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 0f), -Vector3.UnitZ, out var hit));

        Assert.Same(collider, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        // With a body involved, the hit names the body's object and not the child that carries the
        // collider.
        Assert.Same(parent, hit.SceneObject);
        // The child sits at world z = -12 and its 3 m local z runs along world x, so its near face is at z = -11.5.
        Assert.Equal(11.5f, hit.Distance, 2);
        // The 3 m side reaches 1.5 to either side of the axis, so 1.6 misses and 1.4 hits. With
        // the rotation lost, the 1 m side would lie here and 1.4 would miss too.
        Assert.False(Physics.Raycast(new Vector3(1.6f, 0f, 0f), -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(1.4f, 0f, 0f), -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The trigger stands in front of the wall, so ignoring it must let the ray go on to the wall
    /// behind, not end it.
    /// </summary>
    [Theory]
    [InlineData(TriggerMode.Ignore, "wall")]
    [InlineData(TriggerMode.Collide, "zone")]
    public void Triggers_are_hit_only_when_asked(TriggerMode mode, string expected)
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Box(new Vector3(0f, 0f, -3f), Vector3.One, "zone", trigger: true);
        PhysicsScene.Box(new Vector3(0f, 0f, -6f), Vector3.One, "wall");

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, triggers: mode));
        Assert.Equal(expected, hit.Collider.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var host = PhysicsScene.Start();
        // The ray starts at this box's centre, like a shot from within the shooter's own collider,
        // and must neither report it nor stop.
        PhysicsScene.Box(Vector3.Zero, new Vector3(1f, 2f, 1f), "shooter");
        PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One, "target");

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Equal("target", hit.Collider.Name);
    }

    [Fact]
    public void Disabled_destroyed_and_inactive_colliders_are_not_hit()
    {
        using var host = PhysicsScene.Start();
        var box = PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One);
        bool Hit() => Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _);

        box.Enabled = false;
        // No step lies between switching and casting, so Enabled has to take effect on queries at
        // once, in both directions.
        Assert.False(Hit());
        box.Enabled = true;
        Assert.True(Hit());

        box.SceneObject.SetActive(false);
        // Deactivating the object also hides it from rays immediately; IsInWorld is checked only
        // after the next step.
        Assert.False(Hit());
        host.Step();
        Assert.False(box.IsInWorld);
        box.SceneObject.SetActive(true);
        host.Step();
        Assert.True(Hit());

        SceneObject.Destroy(box.SceneObject);
        host.Step();
        Assert.False(Hit());
    }

    [Fact]
    public void Static_collider_moved_by_code_is_found_where_it_went()
    {
        using var host = PhysicsScene.Start();
        var box = PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One);
        host.Step();

        box.Transform.Position = new Vector3(3f, 0f, -5f);
        // Twice as deep along z, so the near face moves to z = -4 and the expected distance is 4.
        // Both the move and the scale must arrive for the last assertion to hold.
        box.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        host.Step();

        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first()
    {
        using var host = PhysicsScene.Start();
        // Created out of order, so that nearest first has to come from sorting and not from the
        // order of creation.
        PhysicsScene.Box(new Vector3(0f, 0f, -9f), Vector3.One, "far");
        PhysicsScene.Box(new Vector3(0f, 0f, -3f), Vector3.One, "near");
        PhysicsScene.Box(new Vector3(0f, 0f, -6f), Vector3.One, "middle", layer: PhysicsWorld.IgnoreRaysLayer);
        PhysicsScene.Box(new Vector3(0f, 0f, -6f), Vector3.One, "zone", trigger: true);

        // The 8 m limit drops the far box, whose face is at 8.5. The ignore layer drops the middle
        // one, and the default trigger mode drops the zone.
        var hits = Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 8f);

        Assert.Equal(["near"], hits.Select(h => h.Collider.Name));
        var all = new List<RaycastHit>();
        // This overload fills the given list and returns the count. Without a limit and with
        // triggers asked for, the far box and the zone come in; the middle box stays out because
        // of its layer.
        Assert.Equal(3, Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, all, triggers: TriggerMode.Collide));
        Assert.Equal(["near", "zone", "far"], all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Sphere_cast_and_overlap_sphere()
    {
        using var host = PhysicsScene.Start();
        // Its side is at x = 0.3, so a ray along the axis passes it while a sphere of radius 0.5
        // catches the edge. The normal there is about (-0.6, 0, 0.8).
        PhysicsScene.Box(new Vector3(0.8f, 0f, -5f), Vector3.One, "beside");
        PhysicsScene.Box(new Vector3(0f, 0f, 5f), Vector3.One, "behind", layer: 4);

        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, -Vector3.UnitZ, out var hit));
        Assert.Equal("beside", hit.Collider.Name);
        // The sphere meets the box's near edge, so the normal leans towards us and away from the box's side.
        Assert.True(hit.Normal.Z > 0.7f && hit.Normal.X < 0f, $"normal {hit.Normal}");
        Assert.Equal(-4.5f, hit.Point.Z, 2);

        Assert.Equal(["beside"], Physics.OverlapSphere(new Vector3(0f, 0f, -5f), 0.5f).Select(c => c.Name));
        // The box is 0.3 away from this centre, so a radius of 0.2 does not reach it.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0f, 0f, -5f), 0.2f));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 6f).Length);
        // Both boxes lie within 6 m, and the inverted mask leaves out the one on layer 4.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 6f, ~Physics.LayerMask(4)));
    }

    [Fact]
    public void Bad_input_is_logged_and_misses()
    {
        using var host = PhysicsScene.Start();
        // Lies in the path of a valid ray, so the misses below come from the bad arguments: a zero
        // direction, a NaN origin and a negative length.
        PhysicsScene.Box(new Vector3(0f, 0f, -5f), Vector3.One);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), -Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, -1f));
        Assert.True(host.Log.Contains("non-zero direction"));
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis, with the tolerance included. A NaN
    /// component makes the comparison false, so it fails the test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

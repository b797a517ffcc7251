
/*
 * Checks MeshCollider as floor, as moving object and without a mesh. The tests give a scene object
 * a built-in mesh and compare ray distances with the size the mesh should have after scaling. The
 * first also lets a crate and a CharacterMover rest on it, so bodies, movers and rays are tried
 * against the same triangles.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class MeshColliderTests
{
    [Fact]
    public void Scaled_mesh_floor_is_hit_and_holds_bodies_and_movers()
    {
        using var host = PhysicsScene.Start();
        var ground = new SceneObject("ground");
        ground.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        ground.AddComponent<MeshCollider>().Mesh = Mesh.Plane;
        var crate = PhysicsScene.Body(new Vector3(8f, 2f, 8f), Vector3.One, "crate");
        var mover = new SceneObject("player").AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 1f, 0f);
        mover.Transform.Position = new Vector3(-5f, 0.5f, 0f);

        // Off the quad's diagonal: a ray exactly along the edge two triangles share may slip between them.
        Assert.True(Physics.Raycast(new Vector3(9f, 5f, -7f), -MathUtil.WorldUp, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        RaycastTests.AssertNear(MathUtil.WorldUp, hit.Normal);
        // The scaled floor ends between x = 9, which was hit, and x = 11.
        Assert.False(Physics.Raycast(new Vector3(11f, 5f, 0f), -MathUtil.WorldUp, out _));

        for (var i = 0; i < 150; i++)
        {
            // 150 moves of 0.04 carry the mover 6 m, from x = -5 to 1. The downward 0.1 first
            // covers the half metre to the floor and then keeps it pressed there.
            mover.Move(new Vector3(0.04f, -0.1f, 0f));
            host.Step();
        }

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.03f);
        Assert.Equal(1f, mover.Transform.Position.X, 1);
    }

    [Fact]
    public void Mesh_collider_follows_its_object_and_rebuilds_when_scaled()
    {
        using var host = PhysicsScene.Start();
        var o = new SceneObject("rock");
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Mesh = Mesh.Cube;
        o.Transform.Position = new Vector3(0f, 0f, -5f);
        host.Step();
        // Off-centre with x and y unequal, which keeps the ray away from the diagonal shared by
        // the two triangles of the cube's face.
        var origin = new Vector3(0.2f, 0.1f, 0f);
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        o.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        host.Step();
        Assert.True(Physics.Raycast(origin, -Vector3.UnitZ, out hit));
        // Tripling the unit cube moves its near face from 0.5 to 1.5 in front of the centre, so
        // the distance drops from 4.5 to 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
        Assert.Same(mesh, hit.Collider);
    }

    /// <summary>
    /// A missing mesh is no error: the collider still joins the world, but the ray through its
    /// position finds nothing to hit.
    /// </summary>
    [Fact]
    public void A_mesh_collider_without_a_mesh_warns_and_has_no_shape()
    {
        using var host = PhysicsScene.Start();
        var mesh = new SceneObject("empty").AddComponent<MeshCollider>();

        host.Step();

        Assert.True(host.Log.Contains("no mesh set"));
        Assert.True(mesh.IsInWorld);
        Assert.False(Physics.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitZ, out _));
    }
}


/*
 * Checks the shape of CapsuleCollider by casting rays at it and comparing hit distances, and lets
 * one capsule fall to the floor. The Capsule helper builds the object; its height runs from tip to
 * tip with the caps included. The ray tests never step the world, so they also depend on a new or
 * changed collider being visible to the very next ray.
 */
namespace Defuse.Engine.Tests.Collision;

public sealed class CapsuleColliderTests
{
    /// <summary>
    /// Five metres along -z, so a ray sent that way from z 0 travels 5 less the side radius.
    /// </summary>
    private static readonly Vector3 Place = new(0f, 2f, -5f);

    // A ray from high above finds the top of a capsule of radius 0.5; a ray along -z at its centre height finds its side.
    [Theory]
    [InlineData(1f, 1f, 2f, 0f, 3f, 0.5f)]
    [InlineData(1f, 2f, 2f, 0f, 4f, 0.5f)]
    [InlineData(2f, 1f, 2f, 0f, 3f, 1f)]
    [InlineData(1f, 1f, 0.4f, 0f, 2.5f, 0.5f)]
    [InlineData(1f, 2f, 2f, 0.5f, 5f, 0.5f)]
    public void Scale_sizes_it_and_a_short_one_is_a_sphere(float sideScale, float upScale, float height, float centerY,
        float topY, float sideRadius)
    {
        using var host = PhysicsScene.Start();
        var capsule = Capsule(Place, 0.5f, height, new Vector3(sideScale, upScale, sideScale));
        capsule.Center = new Vector3(0f, centerY, 0f);
        // The centre offset scales with the object: 0.5 at an up scale of 2 lifts the middle to 3,
        // and a half height of 2 puts the top at 5. Side scale widens the radius and leaves the
        // top at 3. A height of 0.4 is less than the 1 m diameter, so a sphere remains with its
        // top at 2.5.
        var middle = Place.Y + centerY * upScale;

        Assert.True(Physics.Raycast(new Vector3(0f, 20f, Place.Z), -MathUtil.WorldUp, out var top));
        Assert.True(Physics.Raycast(new Vector3(0f, middle, 0f), -Vector3.UnitZ, out var side));

        Assert.Same(capsule, top.Collider);
        Assert.Equal(20f - topY, top.Distance, 2);
        Assert.Equal(-Place.Z - sideRadius, side.Distance, 2);
        // A height below the diameter is still a valid size and must not raise the warning.
        Assert.False(host.Log.Contains("not a positive size"));
    }

    [Fact]
    public void The_caps_are_round_and_it_lies_along_its_local_up()
    {
        using var host = PhysicsScene.Start();
        Capsule(Place, 0.5f, 2f, Vector3.One);
        var lying = Capsule(Place + new Vector3(20f, 0f, 0f), 0.5f, 2f, Vector3.One);
        lying.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // At 0.4 m above the cap's centre the cap is only 0.3 m wide; the straight part is 0.5 m wide.
        Assert.True(Physics.Raycast(new Vector3(0.4f, Place.Y, 0f), -Vector3.UnitZ, out _));
        Assert.False(Physics.Raycast(new Vector3(0.4f, Place.Y + 0.9f, 0f), -Vector3.UnitZ, out _));

        // Turned a quarter about z, the capsule spans x 19 to 21, so a ray from 30 meets its tip
        // after 9 m. Seen from above, its flank lies one radius over the centre, at 2.5.
        Assert.True(Physics.Raycast(new Vector3(30f, Place.Y, Place.Z), -Vector3.UnitX, out var end));
        Assert.Same(lying, end.Collider);
        Assert.Equal(9f, end.Distance, 2);
        Assert.True(Physics.Raycast(new Vector3(20f, 20f, Place.Z), -MathUtil.WorldUp, out var flank));
        Assert.Equal(20f - Place.Y - 0.5f, flank.Distance, 2);
    }

    [Fact]
    public void Resizing_and_switching_off_take_effect_at_once()
    {
        using var host = PhysicsScene.Start();
        var capsule = Capsule(Place, 0.5f, 2f, Vector3.One);
        var from = new Vector3(0f, Place.Y, 0f);

        // No step comes between a change and its ray, so a resize put off until the next physics
        // step would fail here. Radius 1 brings the side to 5 - 1 = 4 m.
        capsule.Radius = 1f;
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out var wide));
        Assert.Equal(4f, wide.Distance, 2);

        capsule.Enabled = false;
        Assert.False(Physics.Raycast(from, -Vector3.UnitZ, out _));

        capsule.Enabled = true;
        Assert.True(Physics.Raycast(from, -Vector3.UnitZ, out _));
    }

    /// <summary>
    /// The top is at 3 in each row: a bad radius leaves the given height of 2 in force, and a
    /// height of 0 is replaced by 2. NaN compares false with zero, so a plain radius &lt;= 0 check
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(-1f, 2f)]
    [InlineData(float.NaN, 2f)]
    [InlineData(0.5f, 0f)]
    public void A_size_that_is_not_positive_falls_back_with_a_warning(float radius, float height)
    {
        using var host = PhysicsScene.Start();
        Capsule(Place, radius, height, Vector3.One);

        Assert.True(Physics.Raycast(new Vector3(0f, 20f, Place.Z), -MathUtil.WorldUp, out var top));

        Assert.Equal(20f - Place.Y - 1f, top.Distance, 2);
        Assert.True(host.Log.Contains("not a positive size"));
    }

    [Fact]
    public void A_body_falls_onto_the_floor_and_stands_on_its_cap()
    {
        using var host = PhysicsScene.Start();
        PhysicsScene.Floor();
        var capsule = Capsule(new Vector3(0f, 3f, 0f), 0.4f, 1.8f, Vector3.One);
        var body = capsule.SceneObject.AddComponent<Rigidbody>();
        // Without this the capsule could tip off its round cap and settle on its side, with its
        // centre near 0.4 instead of 0.9.
        body.FreezeRotation = true;

        host.StepSeconds(3f);

        Assert.Equal(0.9f, capsule.Transform.Position.Y, 1);
        Assert.InRange(body.Velocity.Length(), 0f, 0.05f);
    }

    /// <summary>
    /// Radius and Height are set once the collider is on the object, so it starts at its default
    /// size and is resized straight away.
    /// </summary>
    private static CapsuleCollider Capsule(Vector3 position, float radius, float height, Vector3 scale)
    {
        var o = new SceneObject("capsule");
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }
}

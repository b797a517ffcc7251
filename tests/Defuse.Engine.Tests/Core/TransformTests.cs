/*
 * Checks scene object transforms through the engine's public calls: reparenting, aiming, and
 * conversion between Euler angles and quaternions. The tests that build scene objects first start
 * an empty headless host and keep it alive until they end, while the Euler test is pure maths and
 * needs none. Vector results go through Near, which allows for float rounding.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together; a NaN component fails
    /// too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_or_resets_the_world_pose()
    {
        using var host = HeadlessHost.StartEmpty();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("Kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        // The parent is scaled by 2, so a world scale of one is possible only if the child's local
        // scale becomes 0.5.
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);

        var reset = new SceneObject("Reset");
        reset.Transform.LocalPosition = new Vector3(1, 0, 0);
        reset.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // Yaw 90 turns +x towards -z; the parent's scale doubles the offset.
        Near(new Vector3(10, 0, -2), reset.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -2), reset.Transform.Position);
    }

    [Fact]
    public void Look_at_turns_forward_towards_the_target()
    {
        using var host = HeadlessHost.StartEmpty();
        var o = new SceneObject("Eye");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.LookAt(new Vector3(5, 1, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(MathUtil.WorldUp, o.Transform.Up);
        Near(Vector3.UnitZ, o.Transform.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 270, 0)]
    [InlineData(0, 180, 90)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        // Compares rotations and not the angles, because different Euler triples can describe the
        // same rotation.
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
        var e = MathUtil.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void A_transform_cannot_become_the_child_of_its_own_descendant()
    {
        using var host = HeadlessHost.StartEmpty();
        var a = new SceneObject("A");
        // Passing a.Transform makes B a child of A, so the call below would close a loop.
        var b = new SceneObject("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}

/*
 * Checks how the body left by a dead soldier falls, both freshly instantiated and taken from the
 * shot pool a second time. Each test places the body with a known facing, lets the arena run for
 * two seconds and then compares the body's up axis, which points from feet to head, with the
 * vertical and with the direction the soldier faced.
 */
using Defuse.Content.Characters;
using Defuse.Content.Enemies;
using Defuse.Fps.Weapons;

namespace Defuse.Content.Tests.Enemies;

public sealed class FallenBodyTests
{
    /// <summary>Wherever a soldier faced, its body topples onto its back, away from where it looked, and lies flat.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-120f)]
    public void A_fallen_body_lands_on_its_back_whichever_way_the_soldier_faced(float yaw)
    {
        using var arena = new Arena();
        var facing = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, yaw * MathUtil.Deg2Rad);
        var at = new Vector3(5f, 0f, 5f);
        var body = SceneObject.Instantiate(EnemyTemplates.FallenBody, at, facing);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);

        arena.Host.StepSeconds(2f);

        var up = body.Transform.Up;
        // The Y of the up axis is the cosine of the tilt, so a value below 0.5 either way means
        // the body leans more than 60 degrees from the vertical.
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"facing {yaw}: the body stands {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg:F0} degrees from upright");
        // Tilt alone would also accept a fall onto the face. A dot product below -0.5 puts the
        // head within 60 degrees of straight backwards.
        Assert.True(Vector3.Dot(up, forward) < -0.5f, $"facing {yaw}: the head went {up}, not back against {forward}");
    }

    /// <summary>A body goes back to the pool after it has lain; the next soldier's death takes it and it falls the same way, from the top of its slump.</summary>
    [Fact]
    public void A_body_taken_again_from_the_pool_falls_on_its_back_from_the_start()
    {
        using var arena = new Arena();
        var first = ShotPool.Current.Spawn(EnemyTemplates.FallenBody, new Vector3(5f, 0f, 5f), Quaternion.Identity).SceneObject;
        // Half a second beyond the lying time makes sure the body has been switched off and can be
        // handed out again.
        arena.Host.StepSeconds(EnemyTemplates.FallenBodySeconds + 0.5f);
        Assert.False(first.ActiveInHierarchy);

        var facing = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, 90f * MathUtil.Deg2Rad);
        var at = new Vector3(-4f, 0f, 6f);
        var again = ShotPool.Current.Spawn(EnemyTemplates.FallenBody, at, facing).SceneObject;
        Assert.Same(first, again);
        // The pool returns the same object, so its animation must be back at time zero; otherwise
        // the second body would start partway through or at the end of its slump.
        Assert.Equal(0f, again.GetComponentInChildren<Animator>()!.GetCurrentState().NormalizedTime, 3);
        arena.Host.StepSeconds(2f);

        var up = again.Transform.Up;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"the body stands {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg:F0} degrees from upright");
        Assert.True(Vector3.Dot(up, forward) < -0.5f, $"the head went {up}, not back against {forward}");
        // Height is left out, so only the distance along the ground from the new spot counts.
        Assert.True(Vector3.Distance(at with { Y = 0f }, again.Transform.Position with { Y = 0f }) < 1.5f, $"the body lies at {again.Transform.Position}, not by {at}");
        Assert.Equal(SoldierRig.Sit, again.GetComponentInChildren<Animator>()!.GetCurrentState().Name);
    }
}

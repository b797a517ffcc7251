using Defuse.Content.Enemies;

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
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"facing {yaw}: the body stands {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg:F0} degrees from upright");
        Assert.True(Vector3.Dot(up, forward) < -0.5f, $"facing {yaw}: the head went {up}, not back against {forward}");
    }
}

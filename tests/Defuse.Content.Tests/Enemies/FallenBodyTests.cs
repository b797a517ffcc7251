using Defuse.Content.Characters;
using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;
using Defuse.Game.Enemies;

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
        var body = SceneObject.Instantiate(EnemyTemplates.FallenBodyOf(SoldierLook.Woodland), at, facing);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);

        arena.Host.StepSeconds(2f);

        var up = body.Transform.Up;
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"facing {yaw}: the body stands {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg:F0} degrees from upright");
        Assert.True(Vector3.Dot(up, forward) < -0.5f, $"facing {yaw}: the head went {up}, not back against {forward}");
    }

    /// <summary>A body goes back to the pool after it has lain; the next soldier's death takes it and it falls the same way, from the top of its slump.</summary>
    [Fact]
    public void A_body_taken_again_from_the_pool_falls_on_its_back_from_the_start()
    {
        using var arena = new Arena();
        var first = ShotPool.Current.Spawn(EnemyTemplates.FallenBodyOf(SoldierLook.Woodland), new Vector3(5f, 0f, 5f), Quaternion.Identity).SceneObject;
        arena.Host.StepSeconds(EnemyTemplates.FallenBodySeconds + 0.5f);
        Assert.False(first.ActiveInHierarchy);

        var facing = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, 90f * MathUtil.Deg2Rad);
        var at = new Vector3(-4f, 0f, 6f);
        var again = ShotPool.Current.Spawn(EnemyTemplates.FallenBodyOf(SoldierLook.Woodland), at, facing).SceneObject;
        Assert.Same(first, again);
        Assert.Equal(0f, again.GetComponentInChildren<Animator>()!.GetCurrentState().NormalizedTime, 3);
        arena.Host.StepSeconds(2f);

        var up = again.Transform.Up;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        Assert.True(MathF.Abs(up.Y) < 0.5f, $"the body stands {MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg:F0} degrees from upright");
        Assert.True(Vector3.Dot(up, forward) < -0.5f, $"the head went {up}, not back against {forward}");
        Assert.True(Vector3.Distance(at with { Y = 0f }, again.Transform.Position with { Y = 0f }) < 1.5f, $"the body lies at {again.Transform.Position}, not by {at}");
        Assert.Equal(SoldierStates.Sit, again.GetComponentInChildren<Animator>()!.GetCurrentState().Name);
    }

    /// <summary>A soldier shot down by the player falls in its own uniform, one kind after another out of the same pool.</summary>
    [Fact]
    public void A_soldier_the_player_shoots_down_falls_in_its_own_uniform()
    {
        using var range = new FiringRange();
        var spots = range.OpenSpots(4f).ToList();
        // Olive first, then sand: a body of the first must not come back out for the second.
        foreach (var (kind, spot) in new[] { (EnemyKind.Stand, spots[0]), (EnemyKind.Cover, spots[^1]) })
        {
            // Too short a reach to fight back: it stands in the open.
            var soldier = range.Place(kind, spot, range: 1f);
            var handler = soldier.GetComponent<DamageHandler>()!;
            var jacket = Jacket(soldier);
            range.Fire(1.5f, () => soldier.IsDestroyed ? range.Eye.Position + range.Eye.Forward : soldier.Transform.FindDeep("TorsoPart")!.Position);
            Assert.True(soldier.IsDestroyed, $"the player's fire did not bring the {kind} soldier down");

            var body = Assert.Single(handler.SpawnedDeathObjects);
            Assert.True(body.ActiveInHierarchy);
            Assert.Same(jacket, Jacket(body));
        }
    }

    private static Material Jacket(SceneObject soldier) => soldier.Transform.FindDeep("TorsoPart")!.SceneObject.GetComponent<MeshRenderer>()!.Material;
}

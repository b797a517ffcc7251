using Defuse.Content.Levels;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Content.Tests.Enemies;

public sealed class EnemyAllocationTests
{
    [Fact]
    public void Soldiers_on_watch_their_bars_and_the_counter_allocate_nothing_per_frame()
    {
        using var arena = new Arena();
        // The nearest soldier is about 19.7 m away and has a range of 5, so all three only watch.
        arena.Player.Transform.Position = new Vector3(0f, 0f, 18f);
        arena.Soldier(EnemyKind.Stand, new Vector3(5f, 0f, -5f), 5f);
        arena.Soldier(EnemyKind.Cover, new Vector3(-5f, 0f, -5f), 5f);
        arena.Soldier(EnemyKind.MountedGun, new Vector3(8f, 0f, 0f), 5f);
        var label = new SceneObject("Counter").AddComponent(new Text());
        new SceneObject("EnemyHandler").AddComponent(new EnemyHandler { enemyCounter = label });
        arena.Host.StepSeconds(2f);
        // The counter changes before the measurement starts, so building its new text is not
        // counted.
        GameManager.Instance.EnemyCounter = 3;
        arena.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        arena.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A cover soldier switching between its standing and its hunched hit box, cycle after cycle, builds nothing.</summary>
    [Fact]
    public void A_cover_soldier_ducking_and_standing_up_allocates_nothing_per_frame()
    {
        using var arena = new Arena();
        arena.Health.Invulnerable = true;
        var cover = arena.Soldier(EnemyKind.Cover, new Vector3(0f, 0f, -5f), 8f).GetComponent<Defuse.Game.Enemies.CoverShootAI>()!;
        // The first cycle makes its waits, and two more fill the shots' pool with as many as lie marked at once.
        arena.Host.StepSeconds(16f);
        Assert.True(cover.InCycle);

        var before = GC.GetAllocatedBytesForCurrentThread();
        arena.Host.StepSeconds(cover.ForStandWait + cover.ShootStartWait + cover.ShootStopWait + 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

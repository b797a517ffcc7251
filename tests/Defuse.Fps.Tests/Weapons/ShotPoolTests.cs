/*
 * Checks that ShotPool hands out bullets and death objects again without traces of their last use,
 * and drops those it can't reuse. Objects are taken through Bullet.Spawn, a DamageHandler's death
 * or Warm, and come back when their time runs out as the host steps. Free objects are counted by
 * template, which the Prefab helper reads from a bullet. The Wreck template counts its builds in a
 * static field, so a test can tell reuse from a new build and must zero the count first.
 */
using Defuse.Fps.Damage;
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class ShotPoolTests
{
    private static Bullet Fire(Vector3 from, Vector3 direction, float damage = 10f, string? tag = null) =>
        Bullet.Spawn(null, from, MathUtil.LookRotation(direction), null, damage, 50f, 0f, tag: tag);

    [Fact]
    public void AnExpiredBulletIsFiredAgainAsANewOne()
    {
        using var host = HeadlessHost.StartEmpty();
        var wall = PlayerRig.Wall(new Vector3(0f, 1f, -5f), new Vector3(4f, 4f, 1f));
        // The tag is set on this first use only, to see below that it doesn't leak into the next.
        var first = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, tag: "TurretBullet");
        host.StepSeconds(first.MarkLifetime + 0.1f);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        // The second shot goes elsewhere, into a target turned and scaled, with every hook in place.
        var target = PlayerRig.Target(new Vector3(10f, 1f, 0f), Vector3.One);
        // Scaled by 2, the unit box reaches 1 from its centre at x = 10, so the shot meets it at x
        // = 9. The scale also tests that the attached bullet is not stretched.
        target.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var origins = 0;
        var hits = new List<BulletHit>();
        var dealt = new List<DamageHandler>();
        Bullet.RayOriginHook.Add((_, at) => { origins++; return at; });
        Bullet.HitHook.Add(h => { hits.Add(h); return true; });
        Bullet.DamageDealt.Add((_, h) => dealt.Add(h));
        var second = Fire(new Vector3(0f, 1f, 0f), Vector3.UnitX, damage: 25f);

        // Being the same instance proves reuse; the checks below prove that its state was renewed.
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveInHierarchy);
        // The second shot gave no tag, so the old "TurretBullet" must have been cleared.
        Assert.Equal(SceneObject.Untagged, second.SceneObject.Tag);
        // One call for each hook: reuse must not run a shot twice or skip a step.
        Assert.Equal(1, origins);
        Assert.Same(target.SceneObject, Assert.Single(hits).HitObject);
        Assert.Same(target, Assert.Single(dealt));
        Assert.Equal(75f, target.CurrentHealth);
        Assert.Equal(target.Transform, second.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(9f, 1f, 0f), second.Transform.Position) < 1e-3f);
        // The world scale stays one under a parent scaled by 2, so the local scale has to make up
        // for the parent's.
        Assert.True(Vector3.Distance(Vector3.One, second.Transform.LossyScale) < 1e-3f);
        var mark = second.Transform.Find("ImpactMark")!;
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(second.MarkSize), mark.LossyScale) < 1e-3f);
        // The face hit looks toward -x, so the mark's own +z must point that way, not along the
        // first shot's normal.
        Assert.True(Vector3.Distance(-Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, mark.Rotation)) < 1e-3f);
        Assert.Empty(wall.Transform.Children);

        // Out again, it moves with what it hit, and leaves on time.
        target.Transform.Position += new Vector3(0f, 3f, 0f);
        // Only the target was moved, up by 3; the bullet follows from y = 1 to 4 because it is its
        // child.
        Assert.True(Vector3.Distance(new Vector3(9f, 4f, 0f), second.Transform.Position) < 1e-3f);
        // The full lifetime counts from the second shot: still shown 0.5 s before its end, gone
        // 0.1 s after it.
        host.StepSeconds(second.MarkLifetime - 0.5f);
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        host.StepSeconds(0.6f);
        Assert.False(second.SceneObject.ActiveInHierarchy);
        Assert.Null(second.Transform.Parent);
    }

    [Fact]
    public void ABulletDestroyedWithWhatItHitOrWithTheSceneIsNotReused()
    {
        using var host = HeadlessHost.StartEmpty();
        var target = PlayerRig.Target(new Vector3(0f, 1f, -5f), Vector3.One);
        var stuck = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
        // The bullet is a child of the target, so destroying the target takes it along before it
        // can return to the pool.
        SceneObject.Destroy(target.SceneObject);
        host.Step();
        Assert.True(stuck.SceneObject.IsDestroyed);

        var wall = PlayerRig.Wall(new Vector3(0f, 1f, -5f), new Vector3(4f, 4f, 1f));
        var next = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
        Assert.NotSame(stuck, next);
        Assert.Equal(wall.Transform, next.Transform.Parent);
        Assert.NotNull(next.Transform.Find("ImpactMark"));

        // A free bullet destroyed while it waits (as a scene load does) is skipped too.
        host.StepSeconds(next.MarkLifetime + 0.1f);
        // Just the one bullet is free: the one destroyed with its target never came back to be
        // counted.
        Assert.Equal(1, ShotPool.Current.FreeCount(Prefab(next)));
        SceneObject.Destroy(next.SceneObject);
        host.Step();
        var third = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
        Assert.NotSame(next, third);
        Assert.False(third.SceneObject.IsDestroyed);
        Assert.Equal(wall.Transform, third.Transform.Parent);
    }

    [Fact]
    public void AFullPoolDestroysWhatComesBack()
    {
        using var host = HeadlessHost.StartEmpty();
        // Set before the shots, since the cap is applied as bullets come back, not as they are
        // taken.
        ShotPool.Current.Cap = 2;
        // Three misses in one frame: three bullets out, only two kept.
        var shots = new[] { Fire(Vector3.Zero, -Vector3.UnitZ), Fire(Vector3.Zero, -Vector3.UnitZ), Fire(Vector3.Zero, -Vector3.UnitZ) };
        // None has returned yet when the next is fired, so three separate bullets are needed.
        Assert.Equal(3, shots.Distinct().Count());
        host.Step(2);

        // Two returns fill the pool and the third is destroyed. The test doesn't depend on which
        // of the three that is.
        Assert.Equal(2, ShotPool.Current.FreeCount(Prefab(shots[0])));
        Assert.Equal(1, shots.Count(s => s.SceneObject.IsDestroyed));
        Assert.Equal(2, shots.Count(s => s.GetComponent<PooledObject>() is { IsFree: true }));
    }

    /// <summary>
    /// Static because the template's static lambda can't capture a local. Tests in one xUnit class
    /// run one after another, so they don't disturb each other's count.
    /// </summary>
    private static int _wreckBuilds;

    /// <summary>A wreck that lies three seconds, counting how often it is built.</summary>
    private static readonly Prefab Wreck = new("Wreck", static () =>
    {
        _wreckBuilds++;
        var o = new SceneObject("Wreck");
        o.AddComponent(new PooledObject { Lifetime = 3f });
        return o;
    });

    [Fact]
    public void PooledDeathObjectsLieTheirLifetimeThenServeTheNextDeath()
    {
        using var host = HeadlessHost.StartEmpty();
        _wreckBuilds = 0;
        ShotPool.Current.Warm(Wreck, 2);
        // Warm fills up to a number rather than adding that many: with two already free, the
        // second call builds nothing.
        ShotPool.Current.Warm(Wreck, 2);
        Assert.Equal(2, _wreckBuilds);
        Assert.Equal(2, ShotPool.Current.FreeCount(Wreck));

        DamageHandler Target(float x)
        {
            var target = PlayerRig.Target(new Vector3(x, 1f, -5f), Vector3.One, health: 10f);
            target.DeathObjects = [Wreck];
            // Makes the death take its wreck from the pool; the build count below shows that it
            // did.
            target.PoolDeathObjects = true;
            return target;
        }
        var first = Target(0f);
        var second = Target(4f);
        // Damage of 20 against 10 health kills at once, and the wreck is there without a step.
        first.Damage(20f);
        second.Damage(20f);
        var wrecks = first.SpawnedDeathObjects.Concat(second.SpawnedDeathObjects).ToList();
        Assert.Equal(2, wrecks.Distinct().Count());
        Assert.Equal(2, _wreckBuilds);
        // Concat keeps the order of the deaths, so index 1 is the second target's wreck, at x = 4.
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, -5f), wrecks[1].Transform.Position) < 1e-4f);
        Assert.All(wrecks, w => Assert.True(w.ActiveInHierarchy));

        host.StepSeconds(2.5f);
        Assert.All(wrecks, w => Assert.True(w.ActiveInHierarchy));
        // Makes 3.5 s in all, past the 3 s lifetime; at 2.5 s both still lay there.
        host.StepSeconds(1f);
        Assert.All(wrecks, w => Assert.False(w.ActiveInHierarchy));

        // The next to die takes one of them, placed where it fell, and it lies its whole lifetime again.
        var third = Target(-6f);
        third.Damage(20f);
        var again = Assert.Single(third.SpawnedDeathObjects);
        Assert.Contains(again, wrecks);
        Assert.Equal(2, _wreckBuilds);
        Assert.True(Vector3.Distance(new Vector3(-6f, 1f, -5f), again.Transform.Position) < 1e-4f);
        // A timer carried on from the first use would end too early here; the wreck must last
        // another 3 s from this death.
        host.StepSeconds(2.5f);
        Assert.True(again.ActiveInHierarchy);
        host.StepSeconds(1f);
        Assert.False(again.ActiveInHierarchy);
    }

    [Fact]
    public void OutsideAPoolAnObjectWithALifetimeIsDestroyedAfterIt()
    {
        using var host = HeadlessHost.StartEmpty();
        // Instantiate goes round the pool, so there is nowhere to return to and the end of the
        // lifetime destroys the object.
        var wreck = SceneObject.Instantiate(Wreck);
        host.StepSeconds(2.5f);
        Assert.False(wreck.IsDestroyed);
        host.StepSeconds(1f);
        Assert.True(wreck.IsDestroyed);
    }

    [Fact]
    public void WarmingStopsAtTheCapAndLetsTheLastScenesObjectsGo()
    {
        using var host = HeadlessHost.StartEmpty();
        _wreckBuilds = 0;
        ShotPool.Current.Cap = 3;
        // Asks for ten with a cap of three: building stops at the cap instead of making seven to
        // throw away.
        ShotPool.Current.Warm(Wreck, 10);
        Assert.Equal(3, ShotPool.Current.FreeCount(Wreck));
        Assert.Equal(3, _wreckBuilds);

        // The next level's load destroys the free ones with the old scene; warming again holds only new ones.
        foreach (var o in host.Runtime.AllObjects.Where(o => o.Name == "Wreck").ToList())
            SceneObject.Destroy(o);
        host.Step();
        ShotPool.Current.Warm(Wreck, 2);
        Assert.Equal(2, ShotPool.Current.FreeCount(Wreck));
        // Three from the first warming and two from the second. Had the destroyed ones still
        // counted as free, the second would have built none.
        Assert.Equal(5, _wreckBuilds);
    }

    /// <summary>
    /// Fire passes a null template, so the key the pool uses has to be read back from the bullet's
    /// PooledObject.
    /// </summary>
    private static Prefab Prefab(Bullet b) => b.GetComponent<PooledObject>()!.Template!;
}

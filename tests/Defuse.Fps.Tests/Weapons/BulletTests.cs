/*
 * Fires single bullets in a headless scene and checks what each leaves behind: its place, mark,
 * push, damage and return to the pool. Fire goes through Bullet.Spawn, which settles the ray
 * before it returns, so hits and health are read at once; steps are run only for physics, mark
 * time and pooling. Hooks on Bullet are static and are added before the shot they should affect.
 * AssertPooled holds the end state shared by hits, misses and templated bullets.
 */
using Defuse.Fps.Weapons;

namespace Defuse.Fps.Tests.Weapons;

public class BulletTests
{
    /// <summary>
    /// Passes no template, so the pool's default bullet is used. LookRotation turns the direction
    /// into the rotation whose forward the ray follows.
    /// </summary>
    private static Bullet Fire(Vector3 from, Vector3 direction, float damage = 10f, float range = 50f, float force = 0f, SceneObject? source = null, string? tag = null) =>
        Bullet.Spawn(null, from, MathUtil.LookRotation(direction), source, damage, range, force, tag: tag);

    /// <summary>A bullet that has done its work is back in the pool: inactive, at the root, not destroyed.</summary>
    private static void AssertPooled(Bullet bullet)
    {
        Assert.False(bullet.SceneObject.IsDestroyed);
        Assert.False(bullet.SceneObject.ActiveInHierarchy);
        // A bullet still parented to its surface would be destroyed along with it, so a free one
        // must have no parent.
        Assert.Null(bullet.Transform.Parent);
        Assert.True(bullet.GetComponent<PooledObject>()!.IsFree);
    }

    [Fact]
    public void AHitLeavesAMarkOnTheSurfaceThatGoesAway()
    {
        using var host = HeadlessHost.StartEmpty();
        var wall = PlayerRig.Wall(new Vector3(0f, 1f, -5f), new Vector3(4f, 4f, 1f));

        var bullet = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);

        // No step has run since the shot: the hit and the attachment happen inside Spawn.
        Assert.Equal(wall.Transform, bullet.Transform.Parent);
        // The wall is 1 deep and centred at z = -5, so its near face, where the bullet must sit,
        // is at -4.5.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -4.5f), bullet.Transform.Position) < 1e-3f);
        // The bullet's forward lies along the surface normal, and its mark faces out of the wall.
        Assert.True(Vector3.Distance(Vector3.UnitZ, bullet.Transform.Forward) < 1e-3f);
        var mark = bullet.Transform.Find("ImpactMark")!;
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, mark.Rotation)) < 1e-3f);

        // Stops half a second short of the mark's end; the 0.6 s below then runs 0.1 s past it.
        host.StepSeconds(bullet.MarkLifetime - 0.5f);
        Assert.True(mark.SceneObject.ActiveInHierarchy);
        host.StepSeconds(0.6f);
        AssertPooled(bullet);
        // The bullet leaves the wall's children by being detached, while the wall itself stays.
        Assert.Empty(wall.Transform.Children);
        Assert.False(wall.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AMissRemovesTheBulletAtTheEndOfTheFrame()
    {
        using var host = HeadlessHost.StartEmpty();
        // The near face is at z = -59.5, beyond the 50 the shot can reach.
        PlayerRig.Wall(new Vector3(0f, 1f, -60f), new Vector3(4f, 4f, 1f));

        var bullet = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, range: 50f);
        host.Step();

        Assert.Null(bullet.Hit);
        AssertPooled(bullet);
    }

    [Fact]
    public void AHitPushesARigidBodyAlongTheShot()
    {
        using var host = HeadlessHost.StartEmpty();
        var crate = PlayerRig.Wall(new Vector3(0f, 1f, -5f), Vector3.One).SceneObject;
        var body = crate.AddComponent<Rigidbody>();
        // Without gravity the crate stays at the height of the ray, and the shot alone moves it.
        body.UseGravity = false;
        host.Step(2);

        Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ, force: 4f);
        host.Step(3);

        // The shot travels toward -z, so a push along it shows as negative z velocity.
        Assert.True(body.Velocity.Z < -3f, $"velocity {body.Velocity}");
        Assert.True(crate.Transform.Position.Z < -5f);
    }

    [Fact]
    public void AHitHookThatSaysNoKeepsTheDamageAndMarkButSeesTheBulletAttached()
    {
        using var host = HeadlessHost.StartEmpty();
        var target = PlayerRig.Target(new Vector3(0f, 1f, -5f), Vector3.One);
        var seen = new List<BulletHit>();
        Func<BulletHit, bool> refuse = hit =>
        {
            // Checked inside the hook because the order matters: the bullet is already parented to
            // the target when the hook is asked.
            Assert.Equal(target.Transform, hit.Bullet.Transform.Parent);
            seen.Add(hit);
            return false;
        };
        Bullet.HitHook.Add(refuse);

        var bullet = Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);

        var only = Assert.Single(seen);
        Assert.Equal(target.SceneObject, only.HitObject);
        Assert.Equal(-Vector3.UnitZ, only.Direction);
        // "Keeps" in the test's name means withholds: after the refusal health is still 100 and no
        // mark exists.
        Assert.Equal(100f, target.CurrentHealth);
        Assert.Null(bullet.Transform.Find("ImpactMark"));

        // The refusing hook goes before an agreeing one is added, so the second shot deals its 10
        // and leaves 90.
        Bullet.HitHook.Remove(refuse);
        Bullet.HitHook.Add(_ => true);
        Fire(new Vector3(0f, 1f, 0f), -Vector3.UnitZ);
        Assert.Equal(90f, target.CurrentHealth);
    }

    [Theory]
    [InlineData("TurretBullet", true)]
    [InlineData("AITurretBullet1", false)]
    [InlineData(null, false)]
    public void TheRayOriginHookCanRaiseABulletsRay(string? tag, bool hitsObstacle)
    {
        using var host = HeadlessHost.StartEmpty();
        // An obstacle spanning heights 1 to 2, and behind it a target on the ground.
        PlayerRig.Wall(new Vector3(0f, 1.5f, -5f), new Vector3(2f, 1f, 0.5f));
        var ground = PlayerRig.Target(new Vector3(0f, 0f, -10f), new Vector3(2f, 0.5f, 0.5f));
        // Compares the whole tag, so "AITurretBullet1" does not count. At height 0 the ray passes
        // under the obstacle; raised by 1.2 it meets the span from 1 to 2.
        Bullet.RayOriginHook.Add((b, at) => b.CompareTag("TurretBullet") ? at + new Vector3(0f, 1.2f, 0f) : at);

        var bullet = Fire(Vector3.Zero, -Vector3.UnitZ, tag: tag);

        Assert.Equal(hitsObstacle ? "Wall" : "Target", bullet.Hit!.Value.HitObject.Name);
        // The obstacle takes the raised shot and leaves the target at 100; the low one reaches it
        // for 10.
        Assert.Equal(hitsObstacle ? 100f : 90f, ground.CurrentHealth);
    }

    [Fact]
    public void ATemplateKeepsItsOwnSettingsAndTag()
    {
        using var host = HeadlessHost.StartEmpty();
        var target = PlayerRig.Target(new Vector3(0f, 1f, -5f), Vector3.One);
        var template = new Prefab("Slug", () =>
        {
            var o = new SceneObject("Slug") { Tag = "TurretBullet" };
            o.AddComponent(new Bullet { MarkLifetime = 0.5f, MarkSize = 0f });
            return o;
        });

        // No tag is passed, so the template's tag must survive the spawn. Damage still comes from
        // the call: 100 - 30 = 70.
        var bullet = Bullet.Spawn(template, new Vector3(0f, 1f, 0f), MathUtil.LookRotation(-Vector3.UnitZ), null, 30f, 20f, 0f);

        Assert.Equal("TurretBullet", bullet.SceneObject.Tag);
        Assert.Equal(70f, target.CurrentHealth);
        // A MarkSize of 0 makes no mark, yet MarkLifetime still decides when the bullet goes back,
        // here after 0.5 s.
        Assert.Null(bullet.Transform.Find("ImpactMark"));
        host.StepSeconds(0.6f);
        AssertPooled(bullet);
    }
}

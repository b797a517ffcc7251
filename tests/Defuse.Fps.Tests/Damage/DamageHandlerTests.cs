/*
 * Follows a `DamageHandler` from hits through death to removal or respawn. Each test starts its
 * own host, builds an enemy with 100 health and damages it directly. Health changes and the death
 * hooks happen inside the `Damage` call, while the tests look for the object's removal after a
 * later step.
 */
using Defuse.Fps.Damage;

namespace Defuse.Fps.Tests.Damage;

public class DamageHandlerTests
{
    /// <summary>Writes the source it was told into the shared log.</summary>
    private sealed class SourceProbe : Behaviour, IDamageSourceReceiver
    {
        /// <summary>
        /// Static because the probes are made inside prefab factories, where a test holds no
        /// reference to them. While it is null, probes write nothing.
        /// </summary>
        [ProcessState]
        public static List<string>? Steps;

        public void ReceiveDamageSource(Transform? source) => Steps?.Add($"source {source?.SceneObject.Name ?? "none"}");
    }

    /// <summary>
    /// The position is away from the origin, so something spawned or brought back there can be told
    /// from something left at the default place.
    /// </summary>
    private static DamageHandler Enemy(string tag = "Enemy")
    {
        var o = new SceneObject("Soldier") { Tag = tag };
        o.Transform.Position = new Vector3(3f, 0f, -4f);
        o.AddComponent<BoxCollider>();
        return o.AddComponent<DamageHandler>();
    }

    /// <summary>
    /// The factory puts a probe on the object, so each spawned wreck reports which source it was
    /// told.
    /// </summary>
    private static Prefab Wreck(string name) => new(name, () =>
    {
        var o = new SceneObject(name);
        o.AddComponent<SourceProbe>();
        return o;
    });

    [Fact]
    public void TheDeathStepRunsOnceInItsOrder()
    {
        using var host = HeadlessHost.StartEmpty();
        var steps = new List<string>();
        SourceProbe.Steps = steps;
        var enemy = Enemy();
        // The null entry is skipped: two wrecks are spawned and counted.
        enemy.DeathObjects = [Wreck("WreckA"), null, Wreck("WreckB")];
        enemy.DeathSound = new AudioClip("scream", new float[4410], 44100);
        var shooter = new SceneObject("Shooter");
        // The handler's own death sound plays from an object of its own before the hook runs.
        DamageHandler.DeathHook.Add(h => steps.Add($"death {h.SceneObject.Tag} {h.IsDead} {h.SpawnedDeathObjects.Count} {SceneObject.Find("OneShotSound") is not null}"));
        DamageHandler.DeathObjectHook.Add((h, o) => steps.Add($"spawned at {o.Transform.Position}"));
        DamageHandler.RemovalHook.Add(h => steps.Add($"removing, destroyed {h.SceneObject.IsDestroyed}"));

        // 60 of 100 leaves the enemy alive, so no step may be logged yet.
        enemy.Damage(60f);
        Assert.Empty(steps);
        // This hit kills. The further damage and the `Die` call after it meet a dead handler and
        // must change neither the health nor the log.
        enemy.Damage(new DamageInfo(50f, shooter.Transform));
        enemy.Damage(30f);
        enemy.Die();

        // The death hook sees the enemy already dead with nothing spawned. Each wreck is told its
        // source before the spawn hook runs, and removal is announced while the object still
        // exists.
        string[] expected =
        [
            "death Enemy True 0 True",
            "source Shooter", $"spawned at {enemy.Transform.Position}",
            "source Shooter", $"spawned at {enemy.Transform.Position}",
            "removing, destroyed False",
        ];
        Assert.Equal(expected, steps);
        Assert.True(enemy.IsDead);
        // Health is not clamped at zero: 100 - 60 - 50 = -10.
        Assert.Equal(-10f, enemy.CurrentHealth);
        Assert.Equal(2, enemy.SpawnedDeathObjects.Count);

        host.Step();
        Assert.True(enemy.SceneObject.IsDestroyed);
        // The sound outlives the enemy because it plays from a separate object.
        Assert.True(SceneObject.Find("OneShotSound")?.GetComponent<AudioSource>() is { IsPlaying: true });
        Assert.Equal(6, steps.Count);
    }

    [Fact]
    public void AFailingHookDoesNotStopTheDeath()
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();
        DamageHandler.DeathHook.Add(_ => throw new InvalidOperationException("hook broke"));

        enemy.Damage(500f);
        host.Step();

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.True(host.Log.Contains("hook broke"));
    }

    [Fact]
    public void AnInactiveDisabledOrInvulnerableHandlerTakesNoDamage()
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();

        // Each state is undone before the next is set, so every hit is stopped by one guard alone.
        enemy.Invulnerable = true;
        enemy.Damage(500f);
        enemy.Invulnerable = false;
        enemy.Enabled = false;
        enemy.Damage(500f);
        enemy.Enabled = true;
        enemy.SceneObject.SetActive(false);
        enemy.Damage(500f);
        // An inactive handler ignores a direct kill as well as damage.
        enemy.Die();

        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.False(enemy.IsDead);
    }

    /// <summary>
    /// A negative amount would otherwise raise the health, and NaN would make later comparisons
    /// with it false.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-5f)]
    public void DamageThatIsNotADamageIsIgnoredWithAWarning(float amount)
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();

        enemy.Damage(amount);

        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.True(host.Log.Contains("is not a damage"));
    }

    [Fact]
    public void ARespawnerBringsTheObjectBackAtItsStartAtFullHealth()
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();
        enemy.SceneObject.AddComponent(new Respawner { Delay = 2f });
        // Lets a frame pass before the move, so the start place is (3, 0, -4) and not (10, 0, 0).
        host.Step();
        enemy.Transform.Position = new Vector3(10f, 0f, 0f);

        // Exactly the full health: reaching 0 is enough to die.
        enemy.Damage(100f);
        host.Step();
        // With a respawner present, death switches the object off instead of destroying it, so
        // there is something to bring back.
        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.False(enemy.SceneObject.IsDestroyed);

        // Just past the delay of 2 s.
        host.StepSeconds(2.1f);
        Assert.True(enemy.SceneObject.ActiveSelf);
        Assert.False(enemy.IsDead);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.Equal(new Vector3(3f, 0f, -4f), enemy.Transform.Position);
    }

    [Fact]
    public void DeactivatingOnDeathKeepsTheObject()
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();
        enemy.DeactivateOnDeath = true;

        enemy.Damage(100f);
        host.Step();

        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.False(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void MaxHealthRefusesNonsenseAndHealingStopsAtIt()
    {
        using var host = HeadlessHost.StartEmpty();
        var enemy = Enemy();
        // Refused with a warning that names the value; the 40 set next is accepted and becomes the
        // ceiling for healing.
        enemy.MaxHealth = 0f;
        enemy.MaxHealth = 40f;

        enemy.Damage(30f);
        enemy.Heal(100f);

        Assert.Equal(40f, enemy.MaxHealth);
        Assert.Equal(40f, enemy.CurrentHealth);
        Assert.True(host.Log.Contains("max health 0"));
    }
}

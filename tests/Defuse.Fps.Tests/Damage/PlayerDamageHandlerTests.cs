/*
 * Checks what a player's damage handler does beyond an enemy's: death switches on the hub's `Dead`
 * and keeps the object, hits flash a pain overlay, and health can grow back. `Player` builds the
 * object in a running host, and most checks step a frame before the first hit.
 */
using Defuse.Fps.Damage;
using Defuse.Fps.Hub;

namespace Defuse.Fps.Tests.Damage;

public class PlayerDamageHandlerTests
{
    private static (PlayerEventHub Hub, PlayerDamageHandler Health) Player()
    {
        var o = new SceneObject("Player") { Tag = "Player" };
        var hub = o.AddComponent<PlayerEventHub>();
        var health = o.AddComponent<PlayerDamageHandler>();
        return (hub, health);
    }

    [Fact]
    public void DeathStartsDeadAndKeepsThePlayer()
    {
        using var host = HeadlessHost.StartEmpty();
        var (hub, health) = Player();
        var removals = 0;
        DamageHandler.RemovalHook.Add(_ => removals++);
        host.Step();

        health.Damage(150f);
        host.Step(5);

        Assert.True(health.IsDead);
        Assert.True(hub.Dead.Active);
        Assert.True(health.SceneObject.ActiveSelf);
        Assert.False(health.SceneObject.IsDestroyed);
        // The removal hook still runs, once, although the player stays; the five frames would
        // reveal a repeat or a late removal.
        Assert.Equal(1, removals);

        health.Revive();
        Assert.False(hub.Dead.Active);
        Assert.Equal(100f, health.CurrentHealth);
    }

    [Fact]
    public void AHitFlashesThePainOverlayWhichFades()
    {
        using var host = HeadlessHost.StartEmpty();
        var (_, health) = Player();
        host.Step();
        // `Player` adds no overlay itself; it comes with the handler.
        var overlay = health.Overlay!;
        Assert.Same(overlay, health.GetComponent<PainOverlay>());

        health.Damage(10f);
        var small = overlay.Alpha;
        // A harder hit must show more strongly. The two add up to 90, so the player is still
        // alive.
        health.Damage(80f);

        Assert.InRange(small, overlay.MinAlpha, overlay.MaxAlpha);
        Assert.True(overlay.Alpha > small);
        // The extra 0.05 s covers the rounding to whole frames.
        host.StepSeconds(overlay.FadeSeconds + 0.05f);
        Assert.Equal(0f, overlay.Alpha);

        // The game switches the overlay off between levels; then hits show nothing.
        overlay.Enabled = false;
        health.Damage(5f);
        Assert.Equal(0f, overlay.Alpha);
    }

    [Fact]
    public void HealthComesBackOnlyWhenRegenerationIsSet()
    {
        using var host = HeadlessHost.StartEmpty();
        var (_, health) = Player();
        host.Step();

        health.Damage(50f);
        host.StepSeconds(10f);
        // Without a rate set, ten seconds bring nothing back.
        Assert.Equal(50f, health.CurrentHealth);

        health.RegenerationRate = 10f;
        health.RegenerationDelay = 1f;
        health.Damage(10f);
        // Still inside the delay of 1 s after the hit.
        host.StepSeconds(0.9f);
        Assert.Equal(40f, health.CurrentHealth);
        host.StepSeconds(2.1f);
        // Three seconds after the hit, two of them past the delay: 40 + 2 * 10 = 60, with room for
        // frame rounding.
        Assert.InRange(health.CurrentHealth, 55f, 62f);
        host.StepSeconds(10f);
        // Ten more seconds would add 100, but regeneration stops at full health.
        Assert.Equal(100f, health.CurrentHealth);
    }
}

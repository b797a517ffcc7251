/*
 * Checks the listener lists of `FrameworkHooks` in three uses: calling every listener, combining
 * yes or no answers, and passing a value from one listener to the next. The lists belong to the
 * running host, so a new host begins with empty ones.
 */
using Defuse.Fps.Core;
using Defuse.Fps.Damage;

namespace Defuse.Fps.Tests.Core;

public sealed class ListenersTests
{
    /// <summary>
    /// An empty component that serves only as the owner of a listener.
    /// </summary>
    private sealed class Owner : Behaviour;

    [Fact]
    public void Every_listener_is_called_in_order_a_failing_one_is_logged_and_one_leaves_with_its_component()
    {
        // One listener throws on purpose; its error is not echoed but still reaches the log
        // checked below.
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var heard = new List<string>();
        var level = new SceneObject("Level").AddComponent<Owner>();
        var hooks = FrameworkHooks.Current;
        hooks.Death.Add(level, _ => heard.Add("level"));
        hooks.Death.Add(_ => throw new InvalidOperationException("listener broke"));
        hooks.Death.Add(h => heard.Add(h.SceneObject.Name));
        var first = new SceneObject("First").AddComponent<DamageHandler>();
        first.Damage(500f);
        Assert.Equal(["level", "First"], heard);
        Assert.True(host.Log.Contains("listener broke"));

        // The level goes with its scene; its listener with it.
        SceneObject.Destroy(level.SceneObject);
        host.Step();
        heard.Clear();
        new SceneObject("Second").AddComponent<DamageHandler>().Damage(500f);
        Assert.Equal(["Second"], heard);
        // The throwing listener and the unowned one remain: a failure does not remove a listener.
        Assert.Equal(2, hooks.Death.Count);
    }

    [Fact]
    public void Answers_are_combined_from_every_listener_and_a_new_game_starts_with_none()
    {
        using (var host = HeadlessHost.StartEmpty())
        {
            var asked = 0;
            var hooks = FrameworkHooks.Current;
            // With no listeners, `All` is true and the lambda is never called.
            Assert.True(hooks.Hit.All(0, static (l, _) => l(default)));
            hooks.Ceasefire.Add(() => { asked++; return false; });
            Assert.False(Fps.Weapons.Ceasefire.Holds);
            hooks.Ceasefire.Add(() => true);
            hooks.Ceasefire.Add(() => { asked++; return false; });
            Assert.True(Fps.Weapons.Ceasefire.Holds);
            // One call from the first check and two from the second: the last listener is asked
            // although the one before it already said yes.
            Assert.Equal(3, asked);
            hooks.RayOrigin.Add((_, at) => at + MathUtil.WorldUp);
            hooks.RayOrigin.Add((_, at) => at * 2f);
            // Listeners run in the order added: (1, 1, 1) plus up is (1, 2, 1), doubled (2, 4, 2).
            // The other order would give (2, 3, 2).
            Assert.Equal(new Vector3(2f, 4f, 2f), hooks.RayOrigin.Fold(0, Vector3.One, static (l, _, at) => l(null!, at)));
        }
        using var next = HeadlessHost.StartEmpty();
        Assert.False(Fps.Weapons.Ceasefire.Holds);
        Assert.Equal(0, FrameworkHooks.Current.RayOrigin.Count);
    }
}

/*
 * Checks what component lookups return, and what they log, when the wanted component sits on or
 * below an inactive object. Look sends one request through one of three lookup calls, so a single
 * theory covers them with the same expectations. Warnings counts the warning lines in the host's
 * log, which is how the tests tell a silent miss from a reported one. The last test puts the
 * scene-wide search through the same questions.
 */
namespace Defuse.Engine.Tests.Core;

/// <summary>Lookups of active components made where only an inactive object holds one: they find none, and say so.</summary>
public sealed class InactiveLookupTests
{
    private sealed class Probe : Component;

    private static int Warnings(HeadlessHost host) => host.Log.Lines.Count(l => l.StartsWith("warning:", StringComparison.Ordinal));

    public static TheoryData<string> Lookups => ["first", "all", "collect"];

    /// <summary>
    /// Reduces the three lookups to "first match or null". Any name other than "first" or "all"
    /// takes the collecting path, which fills a list supplied by the caller.
    /// </summary>
    private static Probe? Look(SceneObject o, string lookup, bool includeInactive)
    {
        switch (lookup)
        {
            case "first":
                return o.GetComponentInChildren<Probe>(includeInactive);
            case "all":
                return o.GetComponentsInChildren<Probe>(includeInactive).FirstOrDefault();
            default:
                var found = new List<Probe>();
                o.CollectInChildren(found, includeInactive);
                return found.FirstOrDefault();
        }
    }

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Asked_of_an_inactive_object_with_one_below_the_lookup_finds_none_and_warns_once(string lookup)
    {
        using var host = HeadlessHost.StartEmpty();
        var root = new SceneObject("Player");
        var probe = new SceneObject("Eye", root.Transform).AddComponent<Probe>();
        // Only the root is switched off; the probe's own object is left alone, so it is the
        // inactive parent that hides it.
        root.SetActive(false);

        Assert.Null(Look(root, lookup, includeInactive: false));
        // The same miss a second time, to show that the warning isn't repeated.
        Assert.Null(Look(root, lookup, includeInactive: false));
        Assert.Single(host.Log.Lines, l => l.StartsWith("warning: 'Player' is inactive", StringComparison.Ordinal) && l.Contains(nameof(Probe)));
        Assert.Same(probe, Look(root, lookup, includeInactive: true));
        // Still one: the successful search with inactive objects included added no warning.
        Assert.Equal(1, Warnings(host));
    }

    [Fact]
    public void Lookups_that_rightly_find_nothing_say_nothing()
    {
        using var host = HeadlessHost.StartEmpty();
        // An inactive object with none below, and an active one whose only holder is an inactive child.
        var empty = new SceneObject("Empty");
        empty.SetActive(false);
        var squad = new SceneObject("Squad");
        // Switches off the child rather than the squad, so the lookup starts from an active object
        // and must stay silent.
        new SceneObject("Reserve", squad.Transform).AddComponent<Probe>().SceneObject.SetActive(false);

        Assert.Null(empty.GetComponentInChildren<Probe>());
        Assert.Null(squad.GetComponentInChildren<Probe>());
        Assert.Empty(squad.GetComponentsInChildren<Probe>());
        Assert.Equal(0, Warnings(host));
    }

    [Fact]
    public void A_scene_wide_search_finds_an_inactive_holder_only_when_asked_to_and_otherwise_warns_once_for_the_type()
    {
        using var host = HeadlessHost.StartEmpty();
        Assert.Null(SceneObject.FindComponent<Probe>());
        // With no holder in the scene at all, the miss is not worth a warning; the inactive player
        // below is what makes it one.
        Assert.Equal(0, Warnings(host));

        var player = new SceneObject("Player");
        var probe = player.AddComponent<Probe>();
        player.SetActive(false);
        Assert.Null(SceneObject.FindComponent<Probe>());
        Assert.Null(SceneObject.FindComponent<Probe>());
        Assert.Single(host.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("'Player'") && l.Contains(nameof(Probe)));

        Assert.Same(probe, SceneObject.FindComponent<Probe>(includeInactive: true));
        player.SetActive(true);
        Assert.Same(probe, SceneObject.FindComponent<Probe>());
        SceneObject.Destroy(player);
        // A frame runs after the destroy before the search is repeated, so nothing is claimed
        // about a search made in the same frame.
        host.Step();
        Assert.Null(SceneObject.FindComponent<Probe>(includeInactive: true));
        Assert.Equal(1, Warnings(host));
    }
}

/*
 * Checks how an EnemySpawner counts, paces and ends its work, using small tagged enemies in an
 * Arena. Spawner builds one with a 1 s interval; the tests then step time and read Spawned,
 * Spawning and the tagged objects in the scene. The count to keep up and the cap on spawns are
 * separate limits, and each has a test in which it is the one that ends the spawning.
 */
using Defuse.Game.Enemies;

namespace Defuse.Content.Tests.Enemies;

public sealed class SpawnerTests
{
    /// <summary>An enemy of a root and three parts, all tagged: one enemy, four tagged objects.</summary>
    private static SceneObject Enemy(Vector3 at, Transform? parent = null)
    {
        var root = new SceneObject("Enemy", parent) { Tag = "Enemy" };
        root.Transform.Position = at;
        for (var i = 0; i < 3; i++)
            _ = new SceneObject($"Part{i}", root.Transform) { Tag = "Enemy" };
        return root;
    }

    private static readonly Prefab Template = new("Grunt", static () => Enemy(Vector3.Zero));

    /// <summary>
    /// Asks for an arena it does not use, so a caller must have one up before objects are made. The
    /// spots lie 3 m apart from x 0, which lets a test tell them apart by position.
    /// </summary>
    private static EnemySpawner Spawner(Arena _, int enemyCount, int maxSpawns = 0, float wakeRange = 0f, int points = 3, int templates = 1)
    {
        var level = new SceneObject("Level");
        var o = new SceneObject("EnemySpawner", level.Transform);
        o.Transform.Position = new Vector3(0f, 0f, -10f);
        var spots = new List<Transform>();
        for (var i = 0; i < points; i++)
        {
            var p = new SceneObject($"Spot{i}", level.Transform);
            p.Transform.Position = new Vector3(i * 3f, 0f, -10f);
            spots.Add(p.Transform);
        }
        return o.AddComponent(new EnemySpawner
        {
            Objectman = [.. Enumerable.Repeat(Template, templates)],
            spawnPositions = spots,
            enemyCount = enemyCount,
            maxSpawns = maxSpawns,
            WakeRange = wakeRange,
            timeSpawn = 1f,
        });
    }

    [Fact]
    public void It_tops_up_to_the_count_of_enemies_not_of_their_parts_one_per_interval_and_then_stops_for_good()
    {
        using var arena = new Arena();
        // Seven enemies carry 28 tagged objects. Counted by parts they would already exceed 10 and
        // nothing would spawn; counted as enemies they leave room for three.
        for (var i = 0; i < 7; i++)
            Enemy(new Vector3(i - 8f, 0f, 5f));
        var spawner = Spawner(arena, enemyCount: 10);
        // The first enemy comes at once, without waiting out an interval.
        arena.Step(5);
        Assert.Equal(1, spawner.Spawned);
        // Two more intervals and a little slack bring the second and third, which makes ten.
        arena.Host.StepSeconds(2.05f);
        Assert.Equal(3, spawner.Spawned);
        Assert.Equal(10, spawner.CountEnemies());
        // One interval later the spawner finds the count full, and with no cap set that ends it.
        arena.Host.StepSeconds(1.1f);
        Assert.False(spawner.Spawning);
        // Later deaths bring no more.
        foreach (var o in SceneObject.FindAllWithTag("Enemy").Where(o => o.Name == "Enemy").Take(5))
            SceneObject.Destroy(o);
        // Long enough for three more spawns, had the deaths started it again.
        arena.Host.StepSeconds(3f);
        Assert.Equal(3, spawner.Spawned);
    }

    [Fact]
    public void With_a_cap_it_brings_exactly_that_many_waiting_for_room_and_never_twice_running_at_one_spot()
    {
        using var arena = new Arena();
        var spawner = Spawner(arena, enemyCount: 2, maxSpawns: 5);
        var spots = new List<Vector3>();
        var seen = 0;
        // Each pass is half an interval, so no spawn is skipped over, and 40 passes stop a spawner
        // that never ends after 20 s.
        for (var t = 0; t < 40 && spawner.Spawning; t++)
        {
            arena.Host.StepSeconds(0.5f);
            // Keeps only the roots: the parts share the tag, but their parent carries it too.
            var copies = SceneObject.FindAllWithTag("Enemy").Where(o => o.Name == "Grunt" || o.Name == "Enemy").Where(o => o.Transform.Parent?.SceneObject.Tag != "Enemy").ToList();
            Assert.True(copies.Count <= 2, "more enemies about than the spawner keeps up");
            if (spawner.Spawned > seen)
            {
                seen = spawner.Spawned;
                // The copy with the highest sibling index is taken as the newest.
                spots.Add(copies.OrderBy(c => c.Transform.GetSiblingIndex()).Last().Transform.Position);
            }
            // The player kills one whenever two are about.
            if (copies.Count == 2)
                SceneObject.Destroy(copies[0]);
        }
        Assert.False(spawner.Spawning);
        Assert.Equal(5, spawner.Spawned);
        arena.Host.StepSeconds(5f);
        Assert.Equal(5, spawner.Spawned);
        // Only neighbours in the list are compared; coming back to a spot after using another is
        // allowed.
        for (var i = 1; i < spots.Count; i++)
            Assert.NotEqual(spots[i - 1], spots[i]);
    }

    [Fact]
    public void It_waits_for_the_player_to_come_within_its_wake_range()
    {
        using var arena = new Arena();
        // Puts the player 20 m from the spawner, well outside the 8 m. The later move to z -4
        // leaves 6 m.
        arena.Player.Transform.Position = new Vector3(0f, 0f, 10f);
        var spawner = Spawner(arena, enemyCount: 3, maxSpawns: 3, wakeRange: 8f);
        arena.Host.StepSeconds(2f);
        Assert.Equal(0, spawner.Spawned);
        arena.Player.Transform.Position = new Vector3(0f, 0f, -4f);
        // Two frames are enough for the first spawn after waking, and the interval still holds
        // back the second.
        arena.Step(2);
        Assert.Equal(1, spawner.Spawned);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void Empty_lists_log_one_line_and_spawn_nothing(int templates, int points)
    {
        using var arena = new Arena();
        var spawner = Spawner(arena, enemyCount: 3, points: points, templates: templates);
        // Over 30 frames the complaint must appear exactly once, so it may not be repeated each
        // frame.
        arena.Step(30);
        Assert.Equal(0, spawner.Spawned);
        Assert.Single(arena.Host.Log.Lines, l => l.Contains("a spawner needs templates and spawn points", StringComparison.Ordinal));
    }
}

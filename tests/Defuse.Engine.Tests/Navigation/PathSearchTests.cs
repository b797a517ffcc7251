namespace Defuse.Engine.Tests.Navigation;

/// <summary>The grid's search against a plain grid search on levels of several kinds.</summary>
public sealed class PathSearchTests
{
    /// <summary>
    /// These names select the case in Boxes. "slits" has no case of its own and is built by the
    /// default branch, so a misspelt or new name would get that level as well.
    /// </summary>
    public static TheoryData<string> Levels => ["crates", "rooms", "steps", "slits"];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Paths_start_and_end_where_they_should_are_clear_and_near_the_shortest(string level)
    {
        var grid = NavGrid.Bake(NavLevel.Settings(), Boxes(level));
        var oracle = new GridSearchOracle(grid);
        var random = new System.Random(level.Length * 31 + 7);
        var path = new NavPath();
        var (length, tautLength) = (0f, 0f);
        var half = grid.Width * grid.CellSize / 2f;
        for (var i = 0; i < 300; i++)
        {
            var from = new Vector3(Coordinate(random, half), 0f, Coordinate(random, half));
            var to = new Vector3(Coordinate(random, half), i % 5 == 0 ? 3f : 0f, Coordinate(random, half));
            var query = $"{level}: {from} -> {to}";
            var found = grid.CalculatePath(from, to, path);

            // Only a start too far from any walkable ground gives no path.
            var (_, startGap) = oracle.Nearest(from);
            Assert.True(found == startGap <= NavGrid.MaxStartSnapDistance, $"{query}: found {found}, the ground {startGap} m away");
            if (!found)
                continue;
            var start = path.Corners[0];
            Assert.True(oracle.Distance(from, oracle.CellOf(start)) <= startGap + 1e-3f, $"{query}: starts at {start}, not on the nearest ground");

            // It ends at the reachable point nearest the target; complete when that is the target, near enough.
            var costs = oracle.CostsFrom(oracle.CellOf(start));
            var end = oracle.CellOf(path.End);
            Assert.True(end >= 0 && float.IsFinite(costs[end]), $"{query}: ends at {path.End}, which cannot be reached");
            var (_, reachable) = oracle.Nearest(to, c => float.IsFinite(costs[c]));
            var (_, anywhere) = oracle.Nearest(to);
            Assert.True(oracle.Distance(to, end) <= reachable + 1e-3f, $"{query}: ends {oracle.Distance(to, end)} m from the target, {reachable} m is reachable");
            var complete = reachable <= anywhere + 1e-4f && reachable <= oracle.ReachTolerance;
            Assert.True((complete ? NavPathStatus.Complete : NavPathStatus.Partial) == path.Status, $"{query}: {path.Status}");

            for (var c = 0; c + 1 < path.CornerCount; c++)
                Assert.True(oracle.Clear(path.Corners[c], path.Corners[c + 1]), $"{query}: leg {c} is blocked");
            // The estimate is weighted up a tenth, so a path may be up to a tenth longer than the shortest cell path
            // (from the centres of its start and end cells), and than that path pulled taut.
            var cellPath = costs[end];
            Assert.True(path.Length <= 1.1f * cellPath + oracle.CellSize * MathF.Sqrt(2f) + 1e-3f, $"{query}: {path.Length} m, the cell path {cellPath} m");
            var taut = oracle.PulledLength(start, path.End, costs);
            Assert.True(path.Length <= 1.1f * taut + oracle.CellSize, $"{query}: {path.Length} m, the cell path pulled taut {taut} m");
            length += path.Length;
            tautLength += taut;
        }
        // One path may be pulled round a corner the other's cells went the far side of, a few per cent either way;
        // over many paths they come out within a per cent or so of each other.
        Assert.True(length <= 1.02f * tautLength, $"{level}: {length} m in all, the cell paths pulled taut {tautLength} m");
    }

    /// <summary>
    /// Scales a number in -1..1 by one metre less than half the grid, so points stay at least 1 m
    /// inside its edge.
    /// </summary>
    private static float Coordinate(System.Random random, float half) => (float)(random.NextDouble() * 2.0 - 1.0) * (half - 1f);

    private static List<NavBox> Boxes(string level)
    {
        var random = new System.Random(5);
        // Crates need the larger floor: a corner at 27 plus the longest side of 2.5 reaches 29.5,
        // just inside its edge at 30.
        var boxes = new List<NavBox> { NavLevel.Floor(level == "crates" ? 60f : 30f) };
        switch (level)
        {
            case "crates":
                for (var i = 0; i < 150; i++)
                {
                    var x = random.Next(-28, 28);
                    var z = random.Next(-28, 28);
                    boxes.Add(NavLevel.Block(x, z, x + 0.5f + random.Next(3), z + 0.5f + random.Next(3)));
                }
                break;
            case "rooms":
                // A four-by-four block of rooms, a doorway in each wall.
                for (var k = -10; k <= 10; k += 7)
                {
                    // k takes the values -10, -3 and 4, giving three walls in each direction. This
                    // one leaves a 2.5 m gap from z = k - 1 to k + 1.5; the walls along x have
                    // theirs around x = -k.
                    boxes.Add(NavLevel.Block(k, -15f, k + 0.3f, k - 1f));
                    boxes.Add(NavLevel.Block(k, k + 1.5f, k + 0.3f, 15f));
                    boxes.Add(NavLevel.Block(-15f, k, -k - 1f, k + 0.3f));
                    boxes.Add(NavLevel.Block(-k + 1.5f, k, 15f, k + 0.3f));
                }
                break;
            case "steps":
                // Platforms of several heights: some a step apart, some too high, so links between walkable cells are missing.
                for (var i = 0; i < 30; i++)
                {
                    var x = random.Next(-13, 11);
                    var z = random.Next(-13, 11);
                    // Heights are 0.25, 0.5, 0.75 or 1 m against a step height of 0.4, so the
                    // lowest can be climbed from the floor and the others cannot.
                    boxes.Add(NavLevel.Block(x, z, x + 2f + random.Next(3), z + 2f + random.Next(3), 0.25f * random.Next(1, 5)));
                }
                break;
            default:
                // Long thin walls at odd angles, with narrow gaps.
                for (var i = 0; i < 12; i++)
                {
                    var angle = Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, random.Next(0, 180) * MathF.PI / 180f);
                    // Half extents make a wall 8 m long, 2 m high and 0.2 m thick; the centre at y
                    // = 1 stands it on the floor.
                    boxes.Add(new NavBox(new Vector3(random.Next(-12, 12), 1f, random.Next(-12, 12)), new Vector3(4f, 1f, 0.1f), angle));
                }
                break;
        }
        return boxes;
    }
}

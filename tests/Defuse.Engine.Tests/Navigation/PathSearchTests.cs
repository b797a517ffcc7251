/*
 * Compares the grid's own path search with a plain reference search over four kinds of generated
 * level. For each level, Boxes builds the geometry, a grid is baked from it, and 300 pseudo-random
 * queries go to both searches. They must agree exactly on success, status, start and end, while
 * lengths may differ slightly, and no leg of the grid's path may be blocked. Fixed seeds make a
 * failing query repeatable.
 */
namespace Defuse.Engine.Tests.Navigation;

/// <summary>The grid's search against the plain cell search on levels of several kinds.</summary>
public sealed class PathSearchTests
{
    /// <summary>
    /// These names select the case in Boxes. "slits" has no case of its own and is built by the
    /// default branch, so a misspelt or new name would get that level as well.
    /// </summary>
    public static TheoryData<string> Levels => ["crates", "rooms", "steps", "slits"];

    [Theory]
    [MemberData(nameof(Levels))]
    public void PathsAreAsShortAsThePlainSearchFinds(string level)
    {
        var grid = NavGrid.Bake(NavLevel.Settings(), Boxes(level));
        var reference = new ReferencePathfinder(grid);
        // The seed comes from the name's length: "crates" gives 6 * 31 + 7 = 193, and the three
        // five-letter names share 162.
        var random = new System.Random(level.Length * 31 + 7);
        var fast = new NavPath();
        var slow = new NavPath();
        var half = grid.Width * grid.CellSize / 2f;
        for (var i = 0; i < 300; i++)
        {
            var from = new Vector3(Coordinate(random, half), 0f, Coordinate(random, half));
            // Every fifth target is raised 3 m above the floor, which brings destinations away
            // from the walkable surface into the comparison.
            var to = new Vector3(Coordinate(random, half), i % 5 == 0 ? 3f : 0f, Coordinate(random, half));
            var found = grid.CalculatePath(from, to, fast);
            // The reference appends corners to the path it is given, so old ones must go first.
            // The other path is reused without clearing, which relies on CalculatePath resetting
            // it.
            slow.Clear();
            Assert.Equal(reference.Plan(from, to, slow), found);
            if (!found)
                continue;
            Assert.Equal(slow.Status, fast.Status);
            Assert.Equal(slow.End, fast.End);
            Assert.Equal(slow.Corners[0], fast.Corners[0]);
            // Both are within a tenth of the shortest; in practice well under 2 % apart.
            Assert.True(fast.Length <= slow.Length * 1.02f + 0.05f && fast.Length >= slow.Length * 0.95f - 0.05f,
                $"{level}: {from} -> {to} is {fast.Length} m long, the plain search's {slow.Length} m");
            for (var c = 0; c + 1 < fast.CornerCount; c++)
                Assert.False(grid.Raycast(fast.Corners[c], fast.Corners[c + 1], out _), $"{level}: leg {c} of {from} -> {to} is blocked");
        }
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

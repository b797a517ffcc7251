
/*
 * Bakes grids straight from boxes and checks the paths, heights, samples and raycasts they give,
 * without agents or stepping. A typical test bakes a floor with some obstacles, has CalculatePath
 * fill a NavPath, then checks its status, its end and that no segment crosses a box. CalculatePath
 * returns true for partial paths as well, so the status is what tells whether the target was
 * reached. Only the bad-input test starts a host, because it reads the log.
 */
namespace Defuse.Engine.Tests.Navigation;

public sealed class NavGridTests
{
    private static readonly NavBakeSettings Default = NavLevel.Settings();

    [Fact]
    public void PathAroundAWallNeverCrossesItAndKeepsTheRadius()
    {
        var wall = NavLevel.Block(-5f, -0.1f, 5f, 0.1f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), wall]);
        var path = new NavPath();

        Assert.True(grid.CalculatePath(new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 4f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertNeverCrosses(path, wall);
        // A cell is either walkable or not, so the margin kept round the wall can be up to one
        // cell less than the agent's radius.
        Assert.True(NavLevel.Clearance(path.Corners, wall) >= Default.AgentRadius - Default.CellSize);
        Assert.Equal(new Vector3(0f, 0f, -4f), path.Corners[0]);
        // Start and target lie on walkable ground, so they are kept exactly and not moved to cell
        // centres. From either one to the wall's end is at least the square root of 25 + 16, about
        // 6.4 m, which gives the lower bound of 12.8 on the length.
        Assert.Equal(new Vector3(0f, 0f, 4f), path.End);
        // Around an end of the wall: at least 5 m sideways and back, string-pulled to a few corners.
        Assert.True(path.Length > 2f * MathF.Sqrt(25f + 16f) - 0.01f);
        // Start and end are corners too, so this allows one to three turns.
        Assert.InRange(path.CornerCount, 3, 5);
    }

    [Fact]
    public void PathAroundACrateIsShortAndClear()
    {
        var crate = NavLevel.Block(-1f, -1f, 1f, 1f, height: 1f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), crate]);
        var path = new NavPath();

        // The start is 0.2 m off centre, which makes the side with positive x the shorter one.
        // Touching the crate's corners at x = 1, the route would be 3.1 + 2 + 3.1 = 8.2 m, the
        // lower bound checked below.
        Assert.True(grid.CalculatePath(new Vector3(0.2f, 0f, -4f), new Vector3(0.2f, 0f, 4f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertNeverCrosses(path, crate);
        Assert.True(NavLevel.Clearance(path.Corners, crate) >= Default.AgentRadius - Default.CellSize);
        // It hugs the crate rather than wandering: not much longer than going round its corners.
        Assert.InRange(path.Length, 8.2f, 9.5f);
    }

    [Fact]
    public void PathGoesThroughTheDoorway()
    {
        // A wall across the room with a 1.5 m door between x = 1 and x = 2.5.
        var left = NavLevel.Block(-10f, -0.1f, 1f, 0.1f, height: 3f);
        var right = NavLevel.Block(2.5f, -0.1f, 10f, 0.1f, height: 3f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), left, right]);
        var path = new NavPath();

        // Start and target are both at x = -5, facing each other through solid wall, so the path
        // has to go at least 6 m sideways to reach the door.
        Assert.True(grid.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertNeverCrosses(path, left);
        AssertNeverCrosses(path, right);
        var through = CrossingOfZeroZ(path);
        Assert.InRange(through, 1f, 2.5f);
    }

    /// <summary>
    /// The gap has to be wider than twice the radius. At 0.4 an agent needs 0.8 m, so 0.5 and 0.75
    /// are too narrow and 1.25 is enough; at 0.1 it needs 0.2 m and gets through 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, NavPathStatus.Partial)]
    [InlineData(0.75f, 0.4f, NavPathStatus.Partial)]
    [InlineData(1.25f, 0.4f, NavPathStatus.Complete)]
    [InlineData(0.5f, 0.1f, NavPathStatus.Complete)]
    public void GapsArePassableOnlyForAgentsThatFit(float gap, float radius, NavPathStatus expected)
    {
        var left = NavLevel.Block(-10f, -0.1f, -gap / 2f, 0.1f);
        var right = NavLevel.Block(gap / 2f, -0.1f, 10f, 0.1f);
        var grid = NavGrid.Bake(NavLevel.Settings(radius), [NavLevel.Floor(), left, right]);
        var path = new NavPath();

        Assert.True(grid.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), path));

        Assert.Equal(expected, path.Status);
        AssertNeverCrosses(path, left);
        AssertNeverCrosses(path, right);
        if (expected == NavPathStatus.Partial)
            Assert.True(path.End.Z < 0f, $"a partial path stays on the start's side, ended at {path.End}");
    }

    /// <summary>
    /// A step is climbed if it is no higher than the limit: 0.3 passes with 0.4, while 1 against
    /// 0.4 and 0.3 against 0.2 do not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, NavPathStatus.Complete)]
    [InlineData(1f, 0.4f, NavPathStatus.Partial)]
    [InlineData(0.3f, 0.2f, NavPathStatus.Partial)]
    public void StepsUpToTheStepHeightAreWalkable(float boxHeight, float step, NavPathStatus expected)
    {
        var box = NavLevel.Block(2f, -2f, 6f, 2f, boxHeight);
        var grid = NavGrid.Bake(NavLevel.Settings(step: step), [NavLevel.Floor(), box]);
        var path = new NavPath();

        Assert.True(grid.CalculatePath(new Vector3(-4f, 0f, 0f), new Vector3(3f, boxHeight, 0f), path));

        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Complete)
        {
            // Ending at the box's own height shows that the path climbed up and did not stop on
            // the floor beside it.
            Assert.Equal(boxHeight, path.End.Y, 3);
        }
        else
        {
            // The closest the floor gets to the target: the box's near edge, less the margin kept from it.
            Assert.Equal(0f, path.End.Y, 3);
            // The near edge is at x = 2, so the path ends 0.2 to 0.5 m short of it.
            Assert.InRange(path.End.X, 1.5f, 1.8f);
        }
    }

    [Fact]
    public void UnreachableTargetGivesAPartialPathToTheClosestReachablePoint()
    {
        // A closed hut around (5, 5): its inside is walkable but cannot be reached from outside.
        var hut = new[]
        {
            NavLevel.Block(3f, 3f, 7f, 3.2f), NavLevel.Block(3f, 6.8f, 7f, 7f),
            NavLevel.Block(3f, 3f, 3.2f, 7f), NavLevel.Block(6.8f, 3f, 7f, 7f),
        };
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), .. hut]);
        var path = new NavPath();
        // At z = 5.6 the target is 1.4 m from the outer face at z = 7, but 2 m from the side faces
        // and 2.6 m from the face at z = 3. The nearest outside point is thus on the side away
        // from the start.
        var target = new Vector3(5f, 0f, 5.6f);

        Assert.True(grid.CalculatePath(new Vector3(-5f, 0f, -5f), target, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        foreach (var wall in hut)
            AssertNeverCrosses(path, wall);
        // No reachable cell lies closer to the target than where the path ends.
        grid.TryGetCell(new Vector3(-5f, 0f, -5f), out var sx, out var sz);
        var closest = float.PositiveInfinity;
        // Searches the whole grid by brute force for the cell centre nearest the target, counting
        // only cells in the start's region. Cells inside the hut are walkable but belong to
        // another region. Cell indexes run row by row: iz * Width + ix.
        for (var iz = 0; iz < grid.Depth; iz++)
            for (var ix = 0; ix < grid.Width; ix++)
                if (grid.IsWalkable(ix, iz) && grid.RegionOf(iz * grid.Width + ix) == grid.RegionOf(sz * grid.Width + sx))
                    closest = MathF.Min(closest, Vector3.Distance(grid.CellCenter(ix, iz), target));
        // The path's end need not be a cell centre, so it may be up to a cell nearer than the best
        // centre, but it must not be farther away.
        Assert.InRange(Vector3.Distance(path.End, target), closest - grid.CellSize, closest);
        Assert.True(path.End.Z > 7f, $"the closest point is outside the hut's far wall, got {path.End}");
    }

    [Fact]
    public void StartAndTargetOffTheWalkableGroundSnapToTheNearestWalkablePoint()
    {
        var crate = NavLevel.Block(-1f, -1f, 1f, 1f, height: 1f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), crate]);
        var path = new NavPath();

        // The start stands against the crate, in the margin kept clear; the target is in the air over the floor.
        Assert.True(grid.CalculatePath(new Vector3(0f, 0f, -1.05f), new Vector3(0f, 1.5f, 4f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(grid.IsWalkable(path.Corners[0]));
        // The crate's face is at z = -1 and the start only 5 cm from it; snapping moves the start
        // back to between 0.2 and 0.5 m from the face.
        Assert.InRange(path.Corners[0].Z, -1.5f, -1.2f);
        Assert.Equal(new Vector3(0f, 0f, 4f), path.End);
    }

    [Fact]
    public void RampsAreWalkedAtTheirSurfaceHeight()
    {
        // A plank from the floor at x = 0 up to a platform 1 m high starting at x = 4.
        var angle = MathF.Atan2(1f, 4f);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0f);
        // The centre is lowered along the normal by half the thickness, which puts the top face on
        // the line from (0, 0) to (4, 1).
        var ramp = new NavBox(new Vector3(2f, 0.5f, 0f) - normal * 0.05f, new Vector3(MathF.Sqrt(17f) / 2f, 0.05f, 1.5f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        var platform = NavLevel.Block(4f, -1.5f, 8f, 1.5f, height: 1f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), ramp, platform]);
        var path = new NavPath();

        Assert.True(grid.SampleHeight(new Vector3(2f, 0f, 0f), out var middle));
        // Halfway along, the surface is 0.5 m high. One decimal is enough, as heights on a slope
        // vary within a cell.
        Assert.Equal(0.5f, middle, 1);
        Assert.True(grid.CalculatePath(new Vector3(-3f, 0f, 0f), new Vector3(6f, 1f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(1f, path.End.Y, 2);
    }

    [Fact]
    public void SamplePositionAndRaycastFindTheEdgesOfTheWalkableGround()
    {
        var wall = NavLevel.Block(-5f, -0.1f, 5f, 0.1f);
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), wall]);

        // The point is in the middle of the wall, with walkable ground equally near on both sides,
        // so either sign of z is right and only the size is checked.
        Assert.True(grid.SamplePosition(new Vector3(0f, 0f, 0f), 1f, out var hit));
        Assert.InRange(MathF.Abs(hit.Position.Z), 0.4f, 0.75f);
        Assert.Equal(hit.Distance, MathF.Abs(hit.Position.Z), 3);
        // A range of 0.2 ends within the margin kept clear beside the wall, so nothing walkable is
        // found.
        Assert.False(grid.SamplePosition(new Vector3(0f, 0f, 0f), 0.2f, out _));
        Assert.False(grid.SamplePosition(new Vector3(0f, 10f, 30f), 3f, out _));

        // True means the ray was blocked, and the hit is then the last free point on the start's
        // side. The second ray passes the wall's end at x = -5 and returns false, with the target
        // itself as its position.
        Assert.True(grid.Raycast(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), out var blocked));
        Assert.InRange(blocked.Position.Z, -0.75f, -0.4f);
        Assert.False(grid.Raycast(new Vector3(-8f, 0f, -3f), new Vector3(-8f, 0f, 3f), out var clear));
        Assert.Equal(new Vector3(-8f, 0f, 3f), clear.Position);
    }

    [Fact]
    public void TablesAndRoofsLeaveTheRightSurface()
    {
        // A table top 0.8 m up is too low to walk under, so it is an obstacle; a roof 3 m up is not.
        var table = NavBox.FromMinMax(new Vector3(-5f, 0.7f, -1f), new Vector3(-3f, 0.8f, 1f));
        var roof = NavBox.FromMinMax(new Vector3(2f, 3f, -2f), new Vector3(6f, 3.2f, 2f));
        var grid = NavGrid.Bake(Default, [NavLevel.Floor(), table, roof]);

        Assert.True(grid.TryGetCell(new Vector3(4f, 0f, 0f), out var rx, out var rz));
        Assert.Equal(0f, grid.CellHeight(rx, rz));
        Assert.True(grid.IsWalkable(rx, rz));
        Assert.True(grid.TryGetCell(new Vector3(-4f, 0f, 0f), out var tx, out var tz));
        // The table's cells take the height of its top, 0.8, while those under the roof keep the
        // floor's 0.
        Assert.Equal(0.8f, grid.CellHeight(tx, tz), 3);
        var path = new NavPath();
        Assert.True(grid.CalculatePath(new Vector3(-4f, 0f, -4f), new Vector3(-4f, 0f, 4f), path));
        AssertNeverCrosses(path, table);
    }

    [Fact]
    public void BadInputIsLoggedAndFallsBack()
    {
        using var host = HeadlessHost.StartEmpty();
        // Each bad value is dealt with on its own: the cell size falls back to 0.25 and the box
        // with a NaN centre is skipped, so the floor is still baked and the queries below have a
        // grid to run on.
        var grid = NavGrid.Bake(new NavBakeSettings { CellSize = -1f, AgentRadius = float.NaN },
            [NavLevel.Floor(), new NavBox(new Vector3(float.NaN, 0f, 0f), Vector3.One)]);

        Assert.Equal(0.25f, grid.CellSize);
        Assert.True(host.Log.Contains("CellSize -1"));
        Assert.True(host.Log.Contains("skipped 1 box"));
        var path = new NavPath();
        Assert.False(grid.CalculatePath(new Vector3(float.NaN, 0f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        // The start is far outside the floor. The path must come back empty, so a caller cannot
        // follow corners that mean nothing.
        Assert.False(grid.CalculatePath(new Vector3(0f, 0f, 50f), Vector3.Zero, path));
        Assert.Empty(path.Corners);

        var empty = NavGrid.Bake(Default, []);
        Assert.Equal(0, empty.WalkableCellCount);
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, path));
    }

    [Fact]
    public void LargeLevelsBakeAndPlanAcross()
    {
        var boxes = new List<NavBox> { NavLevel.Floor(100f) };
        // Crates on a staggered lattice, 300 of them, with walls every so often.
        for (var i = 0; i < 300; i++)
        {
            // Fixed arithmetic takes the place of random numbers, so each run bakes the same
            // level; i = 1 gives (-8, 8). Boxes start no lower than -45 and end by z = 45.5, which
            // leaves the corners at -48 and 48 open for start and target.
            var x = -45f + (i * 37 % 90);
            var z = -45f + (i * 53 % 90);
            boxes.Add(i % 10 == 0 ? NavLevel.Block(x, z, x + 6f, z + 0.3f) : NavLevel.Block(x, z, x + 1.5f, z + 1.5f));
        }
        var grid = NavGrid.Bake(Default, boxes);
        var path = new NavPath();

        // About 400 cells across 100 m means cells of a quarter of a metre.
        Assert.InRange(grid.Width, 400, 410);
        Assert.True(grid.CalculatePath(new Vector3(-48f, 0f, -48f), new Vector3(48f, 0f, 48f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Skips the floor, which is first in the list and which the path runs along.
        foreach (var box in boxes.Skip(1))
            AssertNeverCrosses(path, box);
        // The same query again reuses the buffers and gives the same path.
        var length = path.Length;
        Assert.True(grid.CalculatePath(new Vector3(-48f, 0f, -48f), new Vector3(48f, 0f, 48f), path));
        Assert.Equal(length, path.Length);
    }

    /// <summary>
    /// Takes the corners in pairs, so a path with fewer than two passes unchecked; the callers
    /// assert the path's result first.
    /// </summary>
    private static void AssertNeverCrosses(NavPath path, NavBox block)
    {
        for (var i = 0; i + 1 < path.CornerCount; i++)
            Assert.False(NavLevel.Crosses(path.Corners[i], path.Corners[i + 1], block),
                $"segment {path.Corners[i]} -> {path.Corners[i + 1]} crosses the block at {block.Center}");
    }

    /// <summary>
    /// Finds the x at which the path first goes from negative z to zero or above, by linear
    /// interpolation along that segment. From (1, -1) to (2, 3) the crossing is a quarter of the
    /// way, at x = 1.25. The condition makes b.Z larger than a.Z, so the divisor is not zero.
    /// Without a crossing the result is NaN, which fails the caller's range check.
    /// </summary>
    private static float CrossingOfZeroZ(NavPath path)
    {
        for (var i = 0; i + 1 < path.CornerCount; i++)
        {
            var a = path.Corners[i];
            var b = path.Corners[i + 1];
            if (a.Z < 0f && b.Z >= 0f)
                return a.X + (b.X - a.X) * (-a.Z / (b.Z - a.Z));
        }
        return float.NaN;
    }
}

namespace Defuse.Engine.Tests.Navigation;

/// <summary>
/// What a path over a grid should be, worked out the slow and obvious way, to hold the grid's own search to:
/// Dijkstra over every walkable cell and its links (the exact shortest cell path, no estimate), nearest cells by
/// looking at every cell, and a line checked clear by walking it in small steps. Nothing here is shared with the
/// search it checks but the baked grid and the layout of its links.
/// </summary>
internal sealed class GridSearchOracle(NavGrid grid)
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    public float CellSize => grid.CellSize;

    /// <summary>Within this of the walkable ground, a target counts as reached.</summary>
    public float ReachTolerance => grid.Settings.AgentRadius + grid.CellSize * 1.5f;

    /// <summary>The exact cost of the shortest cell path from <paramref name="start"/> to every cell; infinite where none leads.</summary>
    public float[] CostsFrom(int start)
    {
        var cost = new float[grid.Width * grid.Depth];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        cost[start] = 0f;
        open.Enqueue(start, 0f);
        while (open.TryDequeue(out var cell, out var at))
        {
            if (at > cost[cell])
                continue;
            var (x, z) = (cell % grid.Width, cell / grid.Width);
            for (var dx = -1; dx <= 1; dx++)
                for (var dz = -1; dz <= 1; dz++)
                {
                    if ((dx, dz) == (0, 0) || !Linked(x, z, dx, dz))
                        continue;
                    var next = (z + dz) * grid.Width + x + dx;
                    var c = at + grid.CellSize * (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (c < cost[next])
                    {
                        cost[next] = c;
                        open.Enqueue(next, c);
                    }
                }
        }
        return cost;
    }

    /// <summary>The walkable cell nearest to a point (only among those <paramref name="allowed"/> says), and how far it is.</summary>
    public (int Cell, float Distance) Nearest(Vector3 point, Func<int, bool>? allowed = null)
    {
        var best = (Cell: -1, Distance: float.PositiveInfinity);
        for (var iz = 0; iz < grid.Depth; iz++)
            for (var ix = 0; ix < grid.Width; ix++)
            {
                var cell = iz * grid.Width + ix;
                if (!grid.IsWalkable(ix, iz) || (allowed is not null && !allowed(cell)))
                    continue;
                var d = Distance(point, cell);
                if (d < best.Distance)
                    best = (cell, d);
            }
        return best;
    }

    /// <summary>
    /// From a point to the closest point of a cell's surface; a point above the surface by less than an agent's
    /// height stands on it.
    /// </summary>
    public float Distance(Vector3 point, int cell)
    {
        var (ix, iz) = (cell % grid.Width, cell / grid.Width);
        var minX = grid.Origin.X + ix * grid.CellSize;
        var minZ = grid.Origin.Y + iz * grid.CellSize;
        var dx = MathF.Max(0f, MathF.Max(minX - point.X, point.X - (minX + grid.CellSize)));
        var dz = MathF.Max(0f, MathF.Max(minZ - point.Z, point.Z - (minZ + grid.CellSize)));
        var above = point.Y - grid.CellHeight(ix, iz);
        var dy = above < 0f ? -above : MathF.Max(0f, above - grid.Settings.AgentHeight);
        return MathF.Sqrt(dx * dx + dz * dz + dy * dy);
    }

    public int CellOf(Vector3 point) =>
        grid.TryGetCell(point, out var ix, out var iz) ? iz * grid.Width + ix : -1;

    /// <summary>
    /// Whether an agent's centre can go straight from a to b in the ground plane: every cell the line enters, in
    /// steps of a sixteenth of a cell, is linked to the one before (across a corner, by the diagonal link or by a
    /// side cell linked to both).
    /// </summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        if (!grid.TryGetCell(a, out var x, out var z) || !grid.IsWalkable(x, z))
            return false;
        var steps = (int)MathF.Ceiling(Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) / (grid.CellSize / 16f)) + 1;
        for (var s = 1; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            if (!grid.TryGetCell(p, out var nx, out var nz))
                return false;
            var (dx, dz) = (nx - x, nz - z);
            if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1)
                return false;
            var linked = (dx, dz) == (0, 0) || Linked(x, z, dx, dz) ||
                (dx != 0 && dz != 0 && (Linked(x, z, dx, 0) && Linked(x + dx, z, 0, dz) || Linked(x, z, 0, dz) && Linked(x, z + dz, dx, 0)));
            if (!linked)
                return false;
            (x, z) = (nx, nz);
        }
        return true;
    }

    /// <summary>
    /// The shortest cell path from the start's cell to the goal's, pulled taut: from each corner, the path's
    /// points are followed while they stay in a clear line, and the last of them becomes the next corner. Its length, start and goal included.
    /// </summary>
    public float PulledLength(Vector3 start, Vector3 goal, float[] costs)
    {
        var cells = new List<Vector3> { goal };
        var cell = CellOf(goal);
        var startCell = CellOf(start);
        while (cell != startCell)
        {
            cell = CheapestNeighbour(cell, costs);
            if (cell != startCell)
                cells.Add(grid.CellCenter(cell % grid.Width, cell / grid.Width));
        }
        cells.Add(start);
        cells.Reverse();

        var length = 0f;
        var anchor = 0;
        while (anchor < cells.Count - 1)
        {
            var next = anchor + 1;
            while (next + 1 < cells.Count && Clear(cells[anchor], cells[next + 1]))
                next++;
            length += Vector2.Distance(new(cells[anchor].X, cells[anchor].Z), new(cells[next].X, cells[next].Z));
            anchor = next;
        }
        return length;
    }

    /// <summary>The neighbour a cell's cheapest cost came through.</summary>
    private int CheapestNeighbour(int cell, float[] costs)
    {
        var (x, z) = (cell % grid.Width, cell / grid.Width);
        var best = -1;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if ((dx, dz) == (0, 0) || !Linked(x + dx, z + dz, -dx, -dz))
                    continue;
                var from = (z + dz) * grid.Width + x + dx;
                var step = grid.CellSize * (dx != 0 && dz != 0 ? Diagonal : 1f);
                if (MathF.Abs(costs[from] + step - costs[cell]) < 1e-3f && (best < 0 || costs[from] < costs[best]))
                    best = from;
            }
        return best;
    }

    private bool Linked(int x, int z, int dx, int dz) =>
        grid.InBounds(x, z) && grid.InBounds(x + dx, z + dz) && (grid.LinksOf(z * grid.Width + x) & (1 << NavGrid.DirOf(dx, dz))) != 0;
}

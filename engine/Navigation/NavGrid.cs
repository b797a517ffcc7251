namespace Defuse.Engine.Navigation;

/// <summary>
/// A walkable grid baked for one kind of agent from a level's static boxes. Each cell holds the height of
/// the surface an agent stands on there (one surface per cell: the lowest one with room above it), whether
/// the agent's centre may be there, and to which of its eight neighbours it may step.
/// Queries reuse the grid's own buffers: they allocate nothing in steady use and are not thread-safe.
/// </summary>
public sealed class NavGrid
{
    /// <summary>A start farther than this from walkable ground gives an invalid path.</summary>
    public const float MaxStartSnapDistance = 2f;

    private readonly float[] _heights;
    private readonly byte[] _links;
    private readonly int[] _regions;
    private NavPathfinder? _pathfinder;

    internal NavGrid(NavBakeSettings settings, Vector2 origin, float cellSize, int width, int depth, float[] heights, byte[] links, int[] regions, int regionCount)
    {
        Settings = settings;
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _heights = heights;
        _links = links;
        _regions = regions;
        RegionCount = regionCount;
        foreach (var r in regions)
            if (r >= 0)
                WalkableCellCount++;
    }

    /// <summary>The settings the grid was baked with, after odd values were replaced.</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>The world (x, z) of the grid's lowest corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int WalkableCellCount { get; }

    /// <summary>The number of separate walkable areas: no path leads from one to another.</summary>
    public int RegionCount { get; }

    /// <summary>Bakes a grid from boxes; odd settings and boxes are logged and replaced or skipped.</summary>
    public static NavGrid Bake(NavBakeSettings settings, IEnumerable<NavBox> boxes) => NavGridBaker.Bake(settings, boxes);

    internal static int DirX(int dir) => dir switch { 0 or 1 or 7 => 1, 3 or 4 or 5 => -1, _ => 0 };

    internal static int DirZ(int dir) => dir switch { 1 or 2 or 3 => 1, 5 or 6 or 7 => -1, _ => 0 };

    /// <summary>The direction index of a step of (-1..1, -1..1); -1 for no step.</summary>
    internal static int DirOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0,
        (1, 1) => 1,
        (0, 1) => 2,
        (-1, 1) => 3,
        (-1, 0) => 4,
        (-1, -1) => 5,
        (0, -1) => 6,
        (1, -1) => 7,
        _ => -1,
    };

    internal int CellCount => Width * Depth;

    internal float HeightOf(int cell) => _heights[cell];

    internal int RegionOf(int cell) => _regions[cell];

    internal byte LinksOf(int cell) => _links[cell];

    public bool TryGetCell(Vector3 point, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        iz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        return float.IsFinite(point.X) && float.IsFinite(point.Z) && ix >= 0 && iz >= 0 && ix < Width && iz < Depth;
    }

    /// <summary>True where an agent's centre may stand.</summary>
    public bool IsWalkable(int ix, int iz) => InBounds(ix, iz) && _regions[iz * Width + ix] >= 0;

    /// <summary>True where an agent's centre may stand at the point's (x, z).</summary>
    public bool IsWalkable(Vector3 point) => TryGetCell(point, out var ix, out var iz) && _regions[iz * Width + ix] >= 0;

    /// <summary>The walkable area a cell belongs to (paths connect only cells of one region), or -1 where it is not walkable.</summary>
    public int RegionAt(int ix, int iz) => InBounds(ix, iz) ? _regions[iz * Width + ix] : -1;

    /// <summary>The surface height of a cell, or NaN where there is nothing to stand on.</summary>
    public float CellHeight(int ix, int iz) => InBounds(ix, iz) ? _heights[iz * Width + ix] : float.NaN;

    /// <summary>The world centre of a cell on its surface (y is NaN where there is no surface).</summary>
    public Vector3 CellCenter(int ix, int iz) =>
        new(Origin.X + (ix + 0.5f) * CellSize, CellHeight(ix, iz), Origin.Y + (iz + 0.5f) * CellSize);

    /// <summary>
    /// The surface height under (x, z), blended between neighbouring cells within a step so agents glide up
    /// ramps and steps. False where the cell has no surface at all.
    /// </summary>
    public bool SampleHeight(Vector3 point, out float height)
    {
        height = 0f;
        if (!TryGetCell(point, out var cx, out var cz))
            return false;
        var h0 = _heights[cz * Width + cx];
        if (float.IsNaN(h0))
            return false;
        var gx = (point.X - Origin.X) / CellSize - 0.5f;
        var gz = (point.Z - Origin.Y) / CellSize - 0.5f;
        var i0 = (int)MathF.Floor(gx);
        var j0 = (int)MathF.Floor(gz);
        var fx = gx - i0;
        var fz = gz - j0;
        float sum = 0f, weight = 0f;
        for (var k = 0; k < 4; k++)
        {
            var i = i0 + (k & 1);
            var j = j0 + (k >> 1);
            if (!InBounds(i, j))
                continue;
            var h = _heights[j * Width + i];
            if (float.IsNaN(h) || MathF.Abs(h - h0) > Settings.StepHeight)
                continue;
            var w = ((k & 1) == 0 ? 1f - fx : fx) * ((k >> 1) == 0 ? 1f - fz : fz);
            sum += h * w;
            weight += w;
        }
        height = weight > 1e-6f ? sum / weight : h0;
        return true;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>. Height counts
    /// too, except that a point up to an agent's height above a surface counts as standing on it.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        if (!IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f)
            return false;
        if (!FindNearest(point, maxDistance, -1, out _, out var found, out var distance))
            return false;
        hit = new NavHit(found, distance);
        return true;
    }

    /// <summary>
    /// Walks the grid in a straight line from <paramref name="from"/> towards <paramref name="to"/>. True when
    /// something stops it (a wall, a drop, an edge too high to step); the hit is where it stopped. False when
    /// the way is clear, with the hit at the end.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        if (!IsFinite(from) || !IsFinite(to))
        {
            hit = new NavHit(from, 0f);
            return true;
        }
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var clear = Trace(a, b, out var t);
        var p = clear ? b : Vector2.Lerp(a, b, t);
        var y = SampleHeight(new Vector3(p.X, 0f, p.Y), out var h) ? h : from.Y;
        hit = new NavHit(new Vector3(p.X, y, p.Y), Vector2.Distance(a, p));
        return !clear;
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. A start
    /// or target off the walkable ground is moved to the nearest walkable point; a target that cannot be reached
    /// gives a partial path to the reachable point closest to it. False only for an invalid path.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!IsFinite(from) || !IsFinite(to))
        {
            Log.Warn($"navigation: a path query from {from} to {to} has non-finite coordinates.");
            return false;
        }
        _pathfinder ??= new NavPathfinder(this);
        return _pathfinder.Plan(from, to, path);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal bool InBounds(int ix, int iz) => ix >= 0 && iz >= 0 && ix < Width && iz < Depth;

    /// <summary>How far a point is above or below a surface, with the agent's height above it counted as on it.</summary>
    internal float VerticalGap(float pointY, float surfaceY)
    {
        var dy = pointY - surfaceY;
        if (dy < 0f)
            return -dy;
        return dy > Settings.AgentHeight ? dy - Settings.AgentHeight : 0f;
    }

    /// <summary>
    /// The nearest walkable cell to a point (of <paramref name="region"/>, unless it is negative), searched in
    /// growing rings of cells; <paramref name="found"/> is the point of that cell closest to the query, on its surface.
    /// </summary>
    internal bool FindNearest(Vector3 point, float maxDistance, int region, out int cell, out Vector3 found, out float distance)
    {
        cell = -1;
        found = default;
        distance = float.PositiveInfinity;
        var cx = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        // The ring at which the grid begins, and the ring past which it has ended.
        var first = Math.Max(Math.Max(0, Math.Max(-cx, cx - (Width - 1))), Math.Max(-cz, cz - (Depth - 1)));
        var last = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        for (var k = first; k <= last; k++)
        {
            // Every cell of ring k lies at least k - 1 cells from the point.
            var nearest = (k - 1) * CellSize;
            if (nearest > distance || nearest > maxDistance)
                break;
            var x0 = cx - k;
            var x1 = cx + k;
            var z0 = cz - k;
            var z1 = cz + k;
            var lx = Math.Max(0, x0);
            var hx = Math.Min(Width - 1, x1);
            if (z0 >= 0 && z0 < Depth)
                for (var ix = lx; ix <= hx; ix++)
                    Consider(point, ix, z0, region, ref cell, ref found, ref distance);
            if (k > 0 && z1 >= 0 && z1 < Depth)
                for (var ix = lx; ix <= hx; ix++)
                    Consider(point, ix, z1, region, ref cell, ref found, ref distance);
            var lz = Math.Max(0, z0 + 1);
            var hz = Math.Min(Depth - 1, z1 - 1);
            if (x0 >= 0 && x0 < Width)
                for (var iz = lz; iz <= hz; iz++)
                    Consider(point, x0, iz, region, ref cell, ref found, ref distance);
            if (k > 0 && x1 >= 0 && x1 < Width)
                for (var iz = lz; iz <= hz; iz++)
                    Consider(point, x1, iz, region, ref cell, ref found, ref distance);
        }
        if (cell < 0 || distance > maxDistance)
        {
            cell = -1;
            return false;
        }
        if (SampleHeight(found, out var h))
            found.Y = h;
        return true;
    }

    private void Consider(Vector3 point, int ix, int iz, int region, ref int best, ref Vector3 found, ref float distance)
    {
        var c = iz * Width + ix;
        var r = _regions[c];
        if (r < 0 || (region >= 0 && r != region))
            return;
        // The closest point of the cell, kept a hair inside it so it still maps back to this cell.
        var inset = CellSize * 1e-3f;
        var minX = Origin.X + ix * CellSize;
        var minZ = Origin.Y + iz * CellSize;
        var qx = point.X >= minX && point.X < minX + CellSize ? point.X : MathUtil.Clamp(point.X, minX + inset, minX + CellSize - inset);
        var qz = point.Z >= minZ && point.Z < minZ + CellSize ? point.Z : MathUtil.Clamp(point.Z, minZ + inset, minZ + CellSize - inset);
        var h = _heights[c];
        var dx = point.X - qx;
        var dz = point.Z - qz;
        var dy = VerticalGap(point.Y, h);
        var d = MathF.Sqrt(dx * dx + dz * dz + dy * dy);
        if (d < distance)
        {
            distance = d;
            best = c;
            found = new Vector3(qx, h, qz);
        }
    }

    /// <summary>
    /// Follows the segment from <paramref name="from"/> to <paramref name="to"/> (world x, z) cell by cell, every
    /// crossing along a link. True when it gets through; otherwise <paramref name="stop"/> is the fraction of
    /// the segment at which it was stopped.
    /// </summary>
    internal bool Trace(Vector2 from, Vector2 to, out float stop)
    {
        stop = 0f;
        var gx = (from.X - Origin.X) / CellSize;
        var gz = (from.Y - Origin.Y) / CellSize;
        var ix = (int)MathF.Floor(gx);
        var iz = (int)MathF.Floor(gz);
        if (!InBounds(ix, iz) || _regions[iz * Width + ix] < 0)
            return false;
        var dx = (to.X - from.X) / CellSize;
        var dz = (to.Y - from.Y) / CellSize;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = stepX > 0 ? (ix + 1 - gx) * deltaX : stepX < 0 ? (gx - ix) * deltaX : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? (iz + 1 - gz) * deltaZ : stepZ < 0 ? (gz - iz) * deltaZ : float.PositiveInfinity;
        // A well-formed walk crosses at most this many cell edges; the cap guards against rounding loops.
        var guard = (int)(MathF.Abs(dx) + MathF.Abs(dz)) + 4;
        while (guard-- > 0)
        {
            var t = MathF.Min(nextX, nextZ);
            if (t >= 1f)
                return true;
            int sx = 0, sz = 0;
            if (MathF.Abs(nextX - nextZ) <= 1e-5f * MathF.Max(1f, t))
            {
                // Through a cell corner exactly: the diagonal link, which also vouches for both sides.
                sx = stepX;
                sz = stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                sx = stepX;
                nextX += deltaX;
            }
            else
            {
                sz = stepZ;
                nextZ += deltaZ;
            }
            var dir = DirOf(sx, sz);
            if ((_links[iz * Width + ix] & (1 << dir)) == 0)
            {
                stop = t;
                return false;
            }
            ix += sx;
            iz += sz;
        }
        return true;
    }
}

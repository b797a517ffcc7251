namespace Defuse.Engine.Navigation;

/// <summary>
/// Turns boxes into a navigation grid. Each box is rasterised into the vertical spans of solid it fills
/// in every cell it overlaps; a cell's surface is the lowest span top with an agent's height free above it
/// and a gentle enough slope. Cells near walls, drops and edges too high to step are then eroded by the
/// agent's radius, neighbours within a step are linked, and linked cells are grouped into regions.
/// </summary>
internal static class NavGridBaker
{
    /// <summary>Above this many cells the bake coarsens its cells rather than eat the memory.</summary>
    public const int MaxCells = 2048 * 2048;

    /// <summary>Boxes touching a cell's edge by less than this do not count as overlapping it.</summary>
    private const float EdgeTolerance = 1e-4f;

    /// <summary>Solid spans closer than this are one span: a crate standing on a floor leaves no gap.</summary>
    private const float MergeTolerance = 0.01f;

    public static NavGrid Bake(NavBakeSettings settings, IEnumerable<NavBox>? boxes)
    {
        settings ??= new NavBakeSettings();
        var s = settings.Sanitised(out var problems);
        if (problems is not null)
            Log.Warn($"navigation bake: odd settings: {problems}");

        var valid = new List<NavBox>();
        var invalid = 0;
        if (boxes is null)
            Log.Warn("navigation bake: no boxes given; the grid is empty.");
        else
        {
            foreach (var box in boxes)
            {
                if (box.IsValid)
                    valid.Add(box);
                else
                    invalid++;
            }
        }
        if (invalid > 0)
            Log.Warn($"navigation bake: skipped {invalid} box(es) with non-finite values or negative extents.");

        var cs = s.CellSize;
        Vector2 min, max;
        if (s.Bounds is { } b)
        {
            (min, max) = (b.Min, b.Max);
        }
        else if (valid.Count > 0)
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var box in valid)
            {
                var extent = HorizontalExtent(box);
                min = Vector2.Min(min, new Vector2(box.Center.X, box.Center.Z) - extent);
                max = Vector2.Max(max, new Vector2(box.Center.X, box.Center.Z) + extent);
            }
        }
        else
        {
            if (boxes is not null)
                Log.Warn("navigation bake: no usable boxes; the grid is empty.");
            return new NavGrid(s, Vector2.Zero, cs, 1, 1, [float.NaN], [0], [-1], 0);
        }

        var size = max - min;
        if ((double)(size.X / cs + 2) * (size.Y / cs + 2) > MaxCells)
        {
            var coarser = MathF.Ceiling(MathF.Sqrt((size.X + 2 * cs) * (size.Y + 2 * cs) / MaxCells) * 100f) / 100f;
            Log.Warn($"navigation bake: {size.X:0.#} x {size.Y:0.#} m at {cs} m cells is too many cells; using {coarser} m cells.");
            cs = coarser;
            s = s with { CellSize = cs };
        }

        // Cells line up with multiples of the cell size, so walls on round coordinates meet cell edges exactly.
        var origin = new Vector2(MathF.Floor(min.X / cs) * cs - cs, MathF.Floor(min.Y / cs) * cs - cs);
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - origin.X) / cs) + 1);
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - origin.Y) / cs) + 1);
        var count = width * depth;

        var spans = new SpanStore(count);
        var raster = new Raster(origin, cs, width, depth, MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad), spans);
        foreach (var box in valid)
            raster.Add(box);

        var heights = ResolveSurfaces(spans, count, s.AgentHeight);
        var walkable = Erode(heights, width, depth, s.AgentRadius / cs, s.StepHeight);
        var links = Link(heights, walkable, width, depth, s.StepHeight);
        var regions = new int[count];
        var regionCount = LabelRegions(links, walkable, width, depth, regions);
        return new NavGrid(s, origin, cs, width, depth, heights, links, regions, regionCount);
    }

    private static Vector2 HorizontalExtent(in NavBox box)
    {
        var q = Quaternion.Normalize(box.Rotation);
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(MathUtil.WorldUp, q);
        var az = Vector3.Transform(Vector3.UnitZ, q);
        var h = box.HalfExtents;
        return new Vector2(
            MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z,
            MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z);
    }

    /// <summary>Per cell, the y of its surface, or NaN where nothing can be stood on.</summary>
    private static float[] ResolveSurfaces(SpanStore spans, int count, float agentHeight)
    {
        var heights = new float[count];
        var scratch = new List<Span>();
        for (var c = 0; c < count; c++)
        {
            heights[c] = float.NaN;
            if (spans.Head[c] < 0)
                continue;
            scratch.Clear();
            for (var i = spans.Head[c]; i >= 0; i = spans.Next[i])
                scratch.Add(spans.Items[i]);
            // Few spans per cell: an insertion sort by bottom is the cheapest order.
            for (var i = 1; i < scratch.Count; i++)
            {
                var x = scratch[i];
                var j = i - 1;
                while (j >= 0 && scratch[j].Min > x.Min)
                {
                    scratch[j + 1] = scratch[j];
                    j--;
                }
                scratch[j + 1] = x;
            }
            var merged = 0;
            for (var i = 1; i < scratch.Count; i++)
            {
                var cur = scratch[merged];
                var next = scratch[i];
                if (next.Min <= cur.Max + MergeTolerance)
                {
                    if (next.Max > cur.Max)
                        cur = new Span(cur.Min, next.Max, next.WalkableTop);
                    else if (next.Max == cur.Max)
                        cur = new Span(cur.Min, cur.Max, cur.WalkableTop || next.WalkableTop);
                    scratch[merged] = cur;
                }
                else
                {
                    scratch[++merged] = next;
                }
            }
            // The lowest standable top wins: a room's floor rather than its roof, a table's top rather than
            // the floor hidden under it.
            for (var i = 0; i <= merged; i++)
            {
                var top = scratch[i].Max;
                var ceiling = i < merged ? scratch[i + 1].Min : float.PositiveInfinity;
                if (scratch[i].WalkableTop && ceiling - top >= agentHeight)
                {
                    heights[c] = top;
                    break;
                }
            }
        }
        return heights;
    }

    /// <summary>
    /// Marks the cells an agent's centre may stand in: surface cells at least the agent's radius (in cells,
    /// centre to centre) from any neighbour that cannot be stepped to. The distance is a chamfer distance
    /// spread only across steppable neighbours, so the far side of a wall or a crate's top never counts.
    /// </summary>
    private static bool[] Erode(float[] heights, int width, int depth, float radiusCells, float step)
    {
        var count = width * depth;
        var walkable = new bool[count];
        var distance = new float[count];
        var diagonal = MathF.Sqrt(2f);
        for (var iz = 0; iz < depth; iz++)
        {
            for (var ix = 0; ix < width; ix++)
            {
                var c = iz * width + ix;
                var d = float.PositiveInfinity;
                if (!float.IsNaN(heights[c]))
                {
                    for (var dir = 0; dir < 8; dir++)
                    {
                        if (!Steppable(heights, width, depth, ix, iz, dir, step))
                            d = MathF.Min(d, (dir & 1) == 0 ? 1f : diagonal);
                    }
                }
                distance[c] = d;
            }
        }
        if (radiusCells > 0f)
        {
            // Forward pass reads the west and south neighbours, the backward pass the east and north ones.
            for (var iz = 0; iz < depth; iz++)
                for (var ix = 0; ix < width; ix++)
                    Relax(heights, distance, width, depth, ix, iz, step, diagonal, forward: true);
            for (var iz = depth - 1; iz >= 0; iz--)
                for (var ix = width - 1; ix >= 0; ix--)
                    Relax(heights, distance, width, depth, ix, iz, step, diagonal, forward: false);
        }
        for (var c = 0; c < count; c++)
            walkable[c] = !float.IsNaN(heights[c]) && (radiusCells <= 0f || distance[c] >= radiusCells - 1e-4f);
        return walkable;
    }

    private static void Relax(float[] heights, float[] distance, int width, int depth, int ix, int iz, float step, float diagonal, bool forward)
    {
        var c = iz * width + ix;
        if (float.IsNaN(heights[c]))
            return;
        // Directions 4..7 are W, SW, S, SE; 0..3 are E, NE, N, NW.
        var first = forward ? 4 : 0;
        var d = distance[c];
        for (var dir = first; dir < first + 4; dir++)
        {
            if (!Steppable(heights, width, depth, ix, iz, dir, step))
                continue;
            var n = (iz + NavGrid.DirZ(dir)) * width + ix + NavGrid.DirX(dir);
            var through = distance[n] + ((dir & 1) == 0 ? 1f : diagonal);
            if (through < d)
                d = through;
        }
        distance[c] = d;
    }

    private static bool Steppable(float[] heights, int width, int depth, int ix, int iz, int dir, float step)
    {
        var nx = ix + NavGrid.DirX(dir);
        var nz = iz + NavGrid.DirZ(dir);
        if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
            return false;
        var h = heights[iz * width + ix];
        var hn = heights[nz * width + nx];
        return !float.IsNaN(hn) && MathF.Abs(hn - h) <= step;
    }

    /// <summary>One bit per direction a walkable cell may move to. Diagonals need both sides free: no corner cutting.</summary>
    private static byte[] Link(float[] heights, bool[] walkable, int width, int depth, float step)
    {
        var count = width * depth;
        var links = new byte[count];
        for (var iz = 0; iz < depth; iz++)
        {
            for (var ix = 0; ix < width; ix++)
            {
                var c = iz * width + ix;
                if (!walkable[c])
                    continue;
                for (var dir = 0; dir < 8; dir += 2)
                {
                    if (Steppable(heights, width, depth, ix, iz, dir, step) &&
                        walkable[(iz + NavGrid.DirZ(dir)) * width + ix + NavGrid.DirX(dir)])
                        links[c] |= (byte)(1 << dir);
                }
            }
        }
        for (var iz = 0; iz < depth; iz++)
        {
            for (var ix = 0; ix < width; ix++)
            {
                var c = iz * width + ix;
                if (!walkable[c])
                    continue;
                for (var dir = 1; dir < 8; dir += 2)
                {
                    // The diagonal's two sides: the orthogonal directions either side of it.
                    var sideA = dir - 1;
                    var sideB = (dir + 1) & 7;
                    if ((links[c] & (1 << sideA)) == 0 || (links[c] & (1 << sideB)) == 0)
                        continue;
                    var a = c + NavGrid.DirZ(sideA) * width + NavGrid.DirX(sideA);
                    var b = c + NavGrid.DirZ(sideB) * width + NavGrid.DirX(sideB);
                    if ((links[a] & (1 << sideB)) == 0 || (links[b] & (1 << sideA)) == 0)
                        continue;
                    if (Steppable(heights, width, depth, ix, iz, dir, step))
                        links[c] |= (byte)(1 << dir);
                }
            }
        }
        return links;
    }

    private static int LabelRegions(byte[] links, bool[] walkable, int width, int depth, int[] regions)
    {
        Array.Fill(regions, -1);
        var queue = new int[width * depth];
        var next = 0;
        for (var seed = 0; seed < regions.Length; seed++)
        {
            if (!walkable[seed] || regions[seed] >= 0)
                continue;
            var head = 0;
            var tail = 0;
            queue[tail++] = seed;
            regions[seed] = next;
            while (head < tail)
            {
                var c = queue[head++];
                var l = links[c];
                for (var dir = 0; dir < 8; dir += 2)
                {
                    if ((l & (1 << dir)) == 0)
                        continue;
                    var n = c + NavGrid.DirZ(dir) * width + NavGrid.DirX(dir);
                    if (regions[n] < 0)
                    {
                        regions[n] = next;
                        queue[tail++] = n;
                    }
                }
            }
            next++;
        }
        return next;
    }

    private readonly record struct Span(float Min, float Max, bool WalkableTop);

    /// <summary>Per-cell linked lists of spans in shared arrays.</summary>
    private sealed class SpanStore
    {
        public SpanStore(int cells)
        {
            Head = new int[cells];
            Array.Fill(Head, -1);
        }

        public int[] Head { get; }

        public Span[] Items { get; private set; } = new Span[1024];

        public int[] Next { get; private set; } = new int[1024];

        public int Count { get; private set; }

        public void Add(int cell, Span span)
        {
            if (Count == Items.Length)
            {
                var items = Items;
                var next = Next;
                Array.Resize(ref items, Count * 2);
                Array.Resize(ref next, Count * 2);
                Items = items;
                Next = next;
            }
            Items[Count] = span;
            Next[Count] = Head[cell];
            Head[cell] = Count;
            Count++;
        }
    }

    /// <summary>Rasterises boxes into spans over the grid's cells.</summary>
    private sealed class Raster(Vector2 origin, float cellSize, int width, int depth, float minNormalY, SpanStore spans)
    {
        public void Add(in NavBox box)
        {
            var q = Quaternion.Normalize(box.Rotation);
            Span3 axes = default;
            axes[0] = Vector3.Transform(Vector3.UnitX, q);
            axes[1] = Vector3.Transform(MathUtil.WorldUp, q);
            axes[2] = Vector3.Transform(Vector3.UnitZ, q);
            var extent = HorizontalExtent(box);
            var ix0 = Math.Max(0, (int)MathF.Floor((box.Center.X - extent.X - origin.X) / cellSize + EdgeTolerance));
            var ix1 = Math.Min(width - 1, (int)MathF.Floor((box.Center.X + extent.X - origin.X) / cellSize - EdgeTolerance));
            var iz0 = Math.Max(0, (int)MathF.Floor((box.Center.Z - extent.Y - origin.Y) / cellSize + EdgeTolerance));
            var iz1 = Math.Min(depth - 1, (int)MathF.Floor((box.Center.Z + extent.Y - origin.Y) / cellSize - EdgeTolerance));
            if (ix0 > ix1 || iz0 > iz1)
                return;

            var vertical = -1;
            for (var i = 0; i < 3; i++)
                if (MathF.Abs(axes[i].Y) >= 0.9999f)
                    vertical = i;
            if (vertical >= 0)
                AddFlat(box, axes, vertical, ix0, ix1, iz0, iz1);
            else
                AddTilted(box, axes, ix0, ix1, iz0, iz1);
        }

        /// <summary>A box standing upright (turned about y at most): a rectangle footprint with a flat top.</summary>
        private void AddFlat(in NavBox box, Span3 axes, int vertical, int ix0, int ix1, int iz0, int iz1)
        {
            var h = box.HalfExtents;
            var i1 = (vertical + 1) % 3;
            var i2 = (vertical + 2) % 3;
            var u = Vector2.Normalize(new Vector2(axes[i1].X, axes[i1].Z));
            var v = Vector2.Normalize(new Vector2(axes[i2].X, axes[i2].Z));
            var a = h[i1];
            var b = h[i2];
            var half = cellSize * 0.5f;
            var reachX = half + a * MathF.Abs(u.X) + b * MathF.Abs(v.X) - EdgeTolerance;
            var reachZ = half + a * MathF.Abs(u.Y) + b * MathF.Abs(v.Y) - EdgeTolerance;
            var reachU = a + half * (MathF.Abs(u.X) + MathF.Abs(u.Y)) - EdgeTolerance;
            var reachV = b + half * (MathF.Abs(v.X) + MathF.Abs(v.Y)) - EdgeTolerance;
            var span = new Span(box.Center.Y - h[vertical], box.Center.Y + h[vertical], true);
            var centre = new Vector2(box.Center.X, box.Center.Z);
            for (var iz = iz0; iz <= iz1; iz++)
            {
                for (var ix = ix0; ix <= ix1; ix++)
                {
                    var d = new Vector2(origin.X + (ix + 0.5f) * cellSize, origin.Y + (iz + 0.5f) * cellSize) - centre;
                    if (MathF.Abs(d.X) < reachX && MathF.Abs(d.Y) < reachZ &&
                        MathF.Abs(Vector2.Dot(d, u)) < reachU && MathF.Abs(Vector2.Dot(d, v)) < reachV)
                        spans.Add(iz * width + ix, span);
                }
            }
        }

        /// <summary>
        /// A tilted box such as a ramp: the vertical line through each cell's centre is cut against the box,
        /// and where it misses, a lattice across the cell catches the box's thin edges.
        /// </summary>
        private void AddTilted(in NavBox box, Span3 axes, int ix0, int ix1, int iz0, int iz1)
        {
            const int lattice = 5;
            for (var iz = iz0; iz <= iz1; iz++)
            {
                for (var ix = ix0; ix <= ix1; ix++)
                {
                    var x = origin.X + (ix + 0.5f) * cellSize;
                    var z = origin.Y + (iz + 0.5f) * cellSize;
                    if (Cut(box, axes, x, z, out var lo, out var hi, out var normalY))
                    {
                        spans.Add(iz * width + ix, new Span(lo, hi, normalY >= minNormalY));
                        continue;
                    }
                    var found = false;
                    float min = float.MaxValue, max = float.MinValue, topNormal = 0f;
                    for (var sz = 0; sz < lattice; sz++)
                    {
                        for (var sx = 0; sx < lattice; sx++)
                        {
                            var px = origin.X + (ix + (float)sx / (lattice - 1)) * cellSize;
                            var pz = origin.Y + (iz + (float)sz / (lattice - 1)) * cellSize;
                            if (!Cut(box, axes, px, pz, out lo, out hi, out normalY))
                                continue;
                            found = true;
                            min = MathF.Min(min, lo);
                            if (hi > max)
                            {
                                max = hi;
                                topNormal = normalY;
                            }
                        }
                    }
                    if (found)
                        spans.Add(iz * width + ix, new Span(min, max, topNormal >= minNormalY));
                }
            }
        }

        /// <summary>Where the vertical line through (x, z) runs inside the box, and the up component of the top face's normal.</summary>
        private static bool Cut(in NavBox box, Span3 axes, float x, float z, out float lo, out float hi, out float normalY)
        {
            lo = float.NegativeInfinity;
            hi = float.PositiveInfinity;
            normalY = 1f;
            var h = box.HalfExtents;
            for (var i = 0; i < 3; i++)
            {
                var a = axes[i];
                var s = (x - box.Center.X) * a.X + (z - box.Center.Z) * a.Z;
                var t = a.Y;
                if (MathF.Abs(t) < 1e-6f)
                {
                    if (MathF.Abs(s) > h[i])
                        return false;
                    continue;
                }
                var y1 = (-h[i] - s) / t;
                var y2 = (h[i] - s) / t;
                if (y1 > y2)
                    (y1, y2) = (y2, y1);
                if (y1 > lo)
                    lo = y1;
                if (y2 < hi)
                {
                    hi = y2;
                    normalY = MathF.Abs(t);
                }
            }
            if (lo > hi)
                return false;
            lo += box.Center.Y;
            hi += box.Center.Y;
            return true;
        }
    }

    [System.Runtime.CompilerServices.InlineArray(3)]
    private struct Span3
    {
        private Vector3 _element;
    }
}

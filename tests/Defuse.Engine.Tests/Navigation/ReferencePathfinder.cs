namespace Defuse.Engine.Tests.Navigation;

/// <summary>
/// The plain cell-by-cell A* the grid's search was first written as, kept to hold the faster search to the
/// same paths: weighted octile estimate over every cell, then the same string pulling.
/// </summary>
internal sealed class ReferencePathfinder(NavGrid grid)
{
    private const float HeuristicWeight = 1.1f;

    private static readonly float Diagonal = MathF.Sqrt(2f);

    private CellState[] _state = [];
    private int _stamp;
    private Node[] _heap = new Node[256];
    private int _heapCount;
    private readonly List<int> _cells = [];
    private readonly List<int> _turns = [];

    public bool Plan(Vector3 from, Vector3 to, NavPath path)
    {
        if (!grid.FindNearest(from, NavGrid.MaxStartSnapDistance, -1, out var startCell, out var start, out _))
            return false;
        var region = grid.RegionOf(startCell);
        var status = NavPathStatus.Complete;
        // A target just off the walkable ground (against a wall, in the margin the agent's radius keeps
        // clear) still counts as reached; beyond that, or in another region, the path is partial.
        var tolerance = grid.Settings.AgentRadius + grid.CellSize * 1.5f;
        if (!grid.FindNearest(to, float.PositiveInfinity, -1, out var goalCell, out var goal, out var goalDistance) ||
            grid.RegionOf(goalCell) != region || goalDistance > tolerance)
        {
            status = NavPathStatus.Partial;
            if (!grid.FindNearest(to, float.PositiveInfinity, region, out goalCell, out goal, out _))
                return false;
        }
        path.Status = status;
        path.Add(start);
        if (startCell == goalCell || grid.Trace(Flat(start), Flat(goal), out _))
        {
            path.Add(goal);
            return true;
        }
        if (!Search(startCell, goalCell))
        {
            // Regions say the goal is reachable, so this only happens if the grid is damaged.
            path.Clear();
            return false;
        }
        Pull(start, goal, path);
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private Vector3 Centre(int cell)
    {
        var ix = cell % grid.Width;
        var iz = cell / grid.Width;
        return grid.CellCenter(ix, iz);
    }

    private bool Search(int start, int goal)
    {
        var count = grid.CellCount;
        if (_state.Length != count)
        {
            _state = new CellState[count];
            _stamp = 0;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_state);
            _stamp = 1;
        }
        var width = grid.Width;
        var cs = grid.CellSize;
        Span<int> offsets = [1, width + 1, width, width - 1, -1, -width - 1, -width, -width + 1];
        Span<float> steps = [cs, cs * Diagonal, cs, cs * Diagonal, cs, cs * Diagonal, cs, cs * Diagonal];
        var state = _state;
        var stamp = _stamp;
        var gx = goal % width;
        var gz = goal / width;
        _heapCount = 0;
        state[start] = new CellState { Cost = 0f, Parent = -1, Seen = stamp };
        Push(new Node(start, Estimate(start % width, start / width, gx, gz, cs), 0f));
        var found = false;
        while (_heapCount > 0)
        {
            var node = Pop();
            var c = node.Cell;
            ref var current = ref state[c];
            if (current.Closed == stamp)
                continue;
            current.Closed = stamp;
            if (c == goal)
            {
                found = true;
                break;
            }
            var links = grid.LinksOf(c);
            for (var dir = 0; dir < 8; dir++)
            {
                if ((links & (1 << dir)) == 0)
                    continue;
                var n = c + offsets[dir];
                ref var next = ref state[n];
                if (next.Closed == stamp)
                    continue;
                var g = node.Cost + steps[dir];
                if (next.Seen == stamp && g >= next.Cost)
                    continue;
                next.Seen = stamp;
                next.Cost = g;
                next.Parent = c;
                Push(new Node(n, g + Estimate(n % width, n / width, gx, gz, cs), g));
            }
        }
        if (!found)
            return false;
        _cells.Clear();
        for (var c = goal; c >= 0; c = state[c].Parent)
            _cells.Add(c);
        _cells.Reverse();
        return true;
    }

    /// <summary>
    /// Octile distance, the exact cost on an open eight-connected grid, weighted up a tenth. The weight lets the
    /// search run straight at the goal instead of widening through every tie: on a 100 m level it visits about
    /// a ninth of the cells, and the paths it finds are at most a tenth (in practice well under 1 %) longer.
    /// </summary>
    private static float Estimate(int x, int z, int gx, int gz, float cs)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return HeuristicWeight * cs * (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz));
    }

    /// <summary>
    /// String pulling: from each corner, the farthest point of the cell path still in a clear straight line
    /// becomes the next corner. Only the cells where the path turns are tried first; the cells between them
    /// are tried one by one only when not even the next turn is in sight.
    /// </summary>
    private void Pull(Vector3 start, Vector3 goal, NavPath path)
    {
        var last = _cells.Count - 1;
        _turns.Clear();
        for (var i = 1; i < last; i++)
        {
            var a = _cells[i - 1];
            var b = _cells[i];
            var c = _cells[i + 1];
            if (b - a != c - b)
                _turns.Add(i);
        }
        _turns.Add(last);

        var anchor = 0;
        var anchorPoint = Flat(start);
        var turn = 0;
        while (anchor < last)
        {
            var best = -1;
            while (turn < _turns.Count && grid.Trace(anchorPoint, Flat(Point(_turns[turn], start, goal)), out _))
                best = _turns[turn++];
            if (best < 0)
            {
                var next = turn < _turns.Count ? _turns[turn] : last;
                best = anchor + 1;
                for (var i = anchor + 2; i <= next; i++)
                {
                    if (!grid.Trace(anchorPoint, Flat(Point(i, start, goal)), out _))
                        break;
                    best = i;
                }
                if (best == next)
                    turn++;
            }
            var p = Point(best, start, goal);
            path.Add(p);
            anchor = best;
            anchorPoint = Flat(p);
        }
    }

    private Vector3 Point(int index, Vector3 start, Vector3 goal) =>
        index == 0 ? start : index == _cells.Count - 1 ? goal : Centre(_cells[index]);

    private void Push(Node node)
    {
        if (_heapCount == _heap.Length)
            Array.Resize(ref _heap, _heap.Length * 2);
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (!Before(node, _heap[parent]))
                break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = node;
    }

    private Node Pop()
    {
        var top = _heap[0];
        var item = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount)
                break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child]))
                child++;
            if (!Before(_heap[child], item))
                break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0)
            _heap[i] = item;
        return top;
    }

    /// <summary>Lower estimate first; among equals the one farther along, which keeps the search narrow.</summary>
    private static bool Before(in Node a, in Node b) => a.Score < b.Score || (a.Score == b.Score && a.Cost > b.Cost);

    private readonly record struct Node(int Cell, float Score, float Cost);

    /// <summary>A cell's search state; Seen and Closed hold the stamp of the query that last set them.</summary>
    private struct CellState
    {
        public float Cost;
        public int Parent;
        public int Seen;
        public int Closed;
    }
}

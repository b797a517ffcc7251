/*
 * Setup gets boxes and bake settings from random numbers or from a real level's layout, bakes one
 * grid and draws 64 start and end points for each kind of query. Near, Far and Unreachable step
 * through their own arrays with one shared counter and write into one shared path, so little
 * besides the query is measured. Bake repeats the baking from the same inputs and leaves the
 * shared grid alone. The region helpers read that grid, so it must be baked before they are
 * called.
 */
using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Content.Levels;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// Path queries and the bake. Level 0 is a made-up 100 m x 100 m floor with 400 walls and crates; 6 and 7 are
/// the grids the heaviest mode-1 levels bake. Near asks for walkable points 4 to 12 m apart, Far for points across
/// most of the map, Unreachable for a point that no walk gets to (inside a solid block or on ground cut off from
/// the start), which ends in a partial path to the closest reachable point.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavigationBenchmark
{
    /// <summary>
    /// Must stay a power of two, since the queries wrap with a mask of QuerySet - 1: counters 63,
    /// 64 and 65 give entries 63, 0 and 1.
    /// </summary>
    private const int QuerySet = 64;

    private NavGrid _grid = null!;
    private NavBakeSettings _settings = null!;
    private NavBox[] _boxes = null!;
    private readonly NavPath _path = new();
    private (Vector3 From, Vector3 To)[] _near = null!;
    private (Vector3 From, Vector3 To)[] _far = null!;
    private (Vector3 From, Vector3 To)[] _unreachable = null!;
    private int _next;

    [Params(0, 6, 7)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Level == 0)
            MadeUpLevel();
        else
            RealLevel(Level);
        _grid = NavGrid.Bake(_settings, _boxes);
        // A fixed seed gives the same queries for the same grid, which keeps runs comparable.
        var random = new System.Random(11);
        var walkable = new List<Vector3>();
        for (var iz = 0; iz < _grid.Depth; iz++)
            for (var ix = 0; ix < _grid.Width; ix++)
                if (_grid.IsWalkable(ix, iz))
                    walkable.Add(_grid.CellCenter(ix, iz));
        var main = LargestRegion();
        // The longer side of the grid in metres. A span of 100 makes Far ask for points at least
        // 60 m apart in a straight line.
        var span = Math.Max(_grid.Width, _grid.Depth) * _grid.CellSize;
        _near = Pairs(random, walkable, main, 4f, 12f);
        _far = Pairs(random, walkable, main, span * 0.6f, float.PositiveInfinity);
        _unreachable = new (Vector3, Vector3)[QuerySet];
        var cutOff = CutOffTargets(walkable, main);
        // Far's starts lie in the largest region and these targets outside it, so no walk joins
        // the two.
        for (var i = 0; i < QuerySet; i++)
            _unreachable[i] = (_far[i].From, cutOff[random.Next(cutOff.Count)]);
        // Runs each query once before the measuring, so that first-use work on the grid and the
        // shared path is not counted.
        foreach (var (from, to) in _near.Concat(_far).Concat(_unreachable))
            _grid.CalculatePath(from, to, _path);
        Console.WriteLine($"// level {Level}: {_grid.Width} x {_grid.Depth} cells, {_grid.WalkableCellCount} walkable, {_grid.RegionCount} region(s), {cutOff.Count} cut-off targets");
    }

    [Benchmark]
    public bool Near()
    {
        var (from, to) = _near[_next++ & (QuerySet - 1)];
        return _grid.CalculatePath(from, to, _path);
    }

    [Benchmark]
    public bool Far()
    {
        var (from, to) = _far[_next++ & (QuerySet - 1)];
        return _grid.CalculatePath(from, to, _path);
    }

    [Benchmark]
    public bool Unreachable()
    {
        var (from, to) = _unreachable[_next++ & (QuerySet - 1)];
        return _grid.CalculatePath(from, to, _path);
    }

    [Benchmark]
    public NavGrid Bake() => NavGrid.Bake(_settings, _boxes);

    private void MadeUpLevel()
    {
        var random = new System.Random(11);
        var boxes = new List<NavBox> { NavBox.FromMinMax(new Vector3(-50, -1, -50), new Vector3(50, 0, 50)) };
        // Next leaves out its upper bound: centres fall on whole metres from -48 to 47, and the x
        // and z sizes passed are 0.5, 1.5 or 2.5.
        for (var i = 0; i < 400; i++)
        {
            var centre = new Vector3(random.Next(-48, 48), 1f, random.Next(-48, 48));
            boxes.Add(new NavBox(centre, new Vector3(0.5f + random.Next(3), 1f, 0.5f + random.Next(3))));
        }
        _settings = new NavBakeSettings();
        _boxes = [.. boxes];
    }

    private void RealLevel(int level)
    {
        // The game is needed only while the room is built; the settings and boxes are kept after
        // it is disposed.
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        // Layouts are indexed from zero, so level 6 reads entry 5, while Build takes the level
        // number itself.
        var built = RoomBuilder.Build(LevelLayouts.ForMode(1)[level - 1], level);
        var surroundings = built.Surroundings ?? throw new InvalidOperationException($"level {level} was built without its surroundings");
        _settings = surroundings.bakeSettings;
        _boxes = surroundings.navBoxes;
    }

    /// <summary>
    /// Counts the cells of each region, skipping those with a negative region number. The grid
    /// needs at least one region, and on a tie the lowest number wins.
    /// </summary>
    private int LargestRegion()
    {
        var counts = new int[_grid.RegionCount];
        for (var iz = 0; iz < _grid.Depth; iz++)
            for (var ix = 0; ix < _grid.Width; ix++)
                if (_grid.RegionAt(ix, iz) is >= 0 and var r)
                    counts[r]++;
        return Array.IndexOf(counts, counts.Max());
    }

    /// <summary>
    /// Draws random pairs and keeps those whose ends both lie in the region at a distance from min
    /// to max. The index moves only when a pair is kept, so the region must contain such pairs for
    /// the loop to end. A pair may occur twice.
    /// </summary>
    private (Vector3, Vector3)[] Pairs(System.Random random, List<Vector3> walkable, int region, float min, float max)
    {
        var pairs = new (Vector3, Vector3)[QuerySet];
        for (var i = 0; i < QuerySet;)
        {
            var a = walkable[random.Next(walkable.Count)];
            var b = walkable[random.Next(walkable.Count)];
            var d = Vector3.Distance(a, b);
            if (d >= min && d <= max && RegionOf(a) == region && RegionOf(b) == region)
                pairs[i++] = (a, b);
        }
        return pairs;
    }

    /// <summary>Walkable ground of the smaller regions, or failing that the middles of unwalkable cells.</summary>
    private List<Vector3> CutOffTargets(List<Vector3> walkable, int main)
    {
        var targets = walkable.Where(p => RegionOf(p) != main).ToList();
        if (targets.Count > 0)
            return targets;
        // Reached when all walkable ground is one region. Origin is two-dimensional, so its Y is
        // added to the world's Z; the half cell moves the point from the corner to the middle.
        for (var iz = 0; iz < _grid.Depth; iz++)
            for (var ix = 0; ix < _grid.Width; ix++)
                if (!_grid.IsWalkable(ix, iz))
                    targets.Add(new Vector3(_grid.Origin.X + (ix + 0.5f) * _grid.CellSize, 5f, _grid.Origin.Y + (iz + 0.5f) * _grid.CellSize));
        return targets;
    }

    /// <summary>
    /// Gives -1 for a point outside the grid, which matches no region because their numbers start
    /// at 0.
    /// </summary>
    private int RegionOf(Vector3 p) => _grid.TryGetCell(p, out var ix, out var iz) ? _grid.RegionAt(ix, iz) : -1;
}

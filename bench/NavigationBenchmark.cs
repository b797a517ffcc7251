using BenchmarkDotNet.Attributes;

namespace Defuse.Bench;

/// <summary>Path queries on a baked 100 m x 100 m level with 400 walls and crates.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavigationBenchmark
{
    private NavGrid _grid = null!;
    private readonly NavPath _path = new();
    private (Vector3 From, Vector3 To)[] _queries = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var random = new System.Random(11);
        var boxes = new List<NavBox> { NavBox.FromMinMax(new Vector3(-50, -1, -50), new Vector3(50, 0, 50)) };
        for (var i = 0; i < 400; i++)
        {
            var centre = new Vector3(random.Next(-48, 48), 1f, random.Next(-48, 48));
            boxes.Add(new NavBox(centre, new Vector3(0.5f + random.Next(3), 1f, 0.5f + random.Next(3))));
        }
        _grid = NavGrid.Bake(new NavBakeSettings(), boxes);
        _queries = new (Vector3, Vector3)[256];
        for (var i = 0; i < _queries.Length; i++)
            _queries[i] = (new Vector3(random.Next(-48, 48), 0, random.Next(-48, 48)), new Vector3(random.Next(-48, 48), 0, random.Next(-48, 48)));
        foreach (var (from, to) in _queries)
            _grid.CalculatePath(from, to, _path);
    }

    [Benchmark]
    public bool PathQuery()
    {
        var (from, to) = _queries[_next++ & 255];
        return _grid.CalculatePath(from, to, _path);
    }
}

using BenchmarkDotNet.Attributes;

namespace Defuse.Bench;

/// <summary>
/// A level-sized physics scene: 300 static boxes, 30 dynamic crates and a floor. Measures one fixed step (as a frame of that length)
/// and a batch of 1,000 ray casts across the level.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmark
{
    private HeadlessHost _host = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.StartEmpty(new HeadlessOptions { EchoErrors = false });
        var random = new System.Random(7);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });
        for (var i = 0; i < 300; i++)
        {
            var wall = new SceneObject($"Wall {i}");
            wall.Transform.Position = new Vector3(random.Next(-45, 45), 1f, random.Next(-45, 45));
            wall.AddComponent(new BoxCollider { Size = new Vector3(1 + random.Next(4), 2, 1 + random.Next(4)) });
        }
        for (var i = 0; i < 30; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = new Vector3(random.Next(-40, 40), 3f + i * 0.1f, random.Next(-40, 40));
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
            crate.AddComponent(new Rigidbody { Mass = 10f });
        }
        _origins = new Vector3[1000];
        _directions = new Vector3[1000];
        for (var i = 0; i < 1000; i++)
        {
            _origins[i] = new Vector3(random.Next(-45, 45), 1.2f, random.Next(-45, 45));
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            _directions[i] = new Vector3(MathF.Cos(angle), -0.02f, MathF.Sin(angle));
        }
        // Let the crates settle and the first slow steps pass.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame exactly one fixed step long: the world step, with the little an otherwise empty frame adds.</summary>
    [Benchmark]
    public void Step() => _host.Runtime.Step(Clock.FixedStep);

    [Benchmark]
    public int ThousandRays()
    {
        var hits = 0;
        for (var i = 0; i < _origins.Length; i++)
            if (Physics.Raycast(_origins[i], _directions[i], out _, 60f))
                hits++;
        return hits;
    }
}

using System.Diagnostics.Tracing;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// One headless frame of the heaviest mode-1 levels with every soldier in the fight: each controller's range
/// reaches the whole map, the waves come in at once, and the player (who cannot die here) stands where they all
/// come for it.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FightBenchmark
{
    private HeadlessHost _game = null!;

    [Params(6, 7)]
    public int Level { get; set; }

    /// <summary>The agents' path searches a frame (0: no limit).</summary>
    public int Budget { get; set; } = NavigationService.DefaultPathBudget;

    /// <summary>Soldiers alive and engaged when the measuring starts; printed by the setup.</summary>
    public int Engaged { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false });
        NavigationService.For(_game.Runtime).PathBudget = Budget;
        GameManager.Instance.Mode = 1;
        Store.SetInt("levelConditions", Level);
        Scenes.Load(SceneNames.GamePlayMode1);
        _game.Step(2);
        _game.Input.Tap(Key.O);
        _game.Step(2);
        var player = Game_Controller.Static!.Player!;
        player.GetComponent<PlayerDamageHandler>()!.Invulnerable = true;
        foreach (var o in _game.Runtime.AllObjects.ToList())
        {
            foreach (var c in o.GetComponents<CheckEnemyDistance>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemyStandController>())
                c.range = 200f;
            foreach (var c in o.GetComponents<CoverShootAI>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemyRollAI>())
                c.range = 200f;
            foreach (var c in o.GetComponents<EnemySpawner>())
                c.WakeRange = 0f;
        }
        // Long enough for the waves to arrive and the hunters to close in.
        _game.Step(60 * 40);
        Engaged = Alive();
        Console.WriteLine($"// level {Level}: {Engaged} soldiers alive and fighting");
    }

    private static int Alive() => SceneObject.FindAllWithTag(Tags.Enemy).Count(e => e.GetComponent<DamageHandler>() is { CurrentHealth: > 0f });

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Runtime.Step(1f / 60f);

    public const string Option = "--fight";

    /// <summary>
    /// The allocation sampler: <c>dotnet run -c Release --project bench -- --fight [level] [frames]</c> runs the
    /// fight for that many frames after the setup and prints the bytes allocated, the frames that allocated, the
    /// types the runtime sampled, and the most path queries any one frame ran.
    /// </summary>
    public static int Sample(string[] args)
    {
        var bench = new FightBenchmark
        {
            Level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7,
            Budget = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : NavigationService.DefaultPathBudget,
        };
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20000;
        bench.Setup();
        var nav = NavigationService.For(bench._game.Runtime);
        Console.WriteLine($"setup (budget {bench.Budget}): {nav.QueryCount} path queries, at most {nav.PeakQueriesInFrame} in one frame");
        for (var i = 0; i < 600; i++)
            bench.Frame();
        nav.ResetQueryCounters();
        using var listener = new AllocationListener();
        var dirty = 0;
        var total = 0L;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.Frame();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            total += spent;
            if (spent > 0 && dirty++ < 40)
                Console.WriteLine($"frame {i}: {spent} B, {bench._game.Runtime.AllObjects.Count()} objects, {Alive()} soldiers alive");
        }
        Console.WriteLine($"level {bench.Level}: {total} B over {frames} frames ({(double)total / frames:F2} B a frame), {dirty} frames allocated");
        Console.WriteLine($"path queries: {nav.QueryCount} run, at most {nav.PeakQueriesInFrame} in one frame");
        foreach (var (type, count) in listener.Types.OrderByDescending(p => p.Value))
            Console.WriteLine($"  sampled {count} x {type}");
        bench.Cleanup();
        return 0;
    }

    /// <summary>Collects the runtime's allocation samples (one about every 100 KB) by type.</summary>
    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Types = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
                return;
            var index = e.PayloadNames.IndexOf("TypeName");
            if (index < 0)
                return;
            var type = e.Payload![index]?.ToString() ?? "?";
            lock (Types)
                Types[type] = Types.GetValueOrDefault(type) + 1;
        }
    }
}

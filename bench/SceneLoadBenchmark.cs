using System.Globalization;
using BenchmarkDotNet.Attributes;
using Defuse.Content;
using Defuse.Game.State;

namespace Defuse.Bench;

/// <summary>
/// Loading a scene headless: the frame that switches to it (the old scene torn down, the new one built and woken)
/// and the new scene's first frame (its starts, the level's navigation bake). Every menu, and every level of both
/// gameplay modes. <c>dotnet run -c Release --project bench -- --load [rounds] [case]</c> prints a table of the first
/// load in the process (what a player meets, with the compiler still at work) and the median of the later ones;
/// <c>--filter '*SceneLoad*'</c> runs it under the benchmark runner.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneLoadBenchmark
{
    public const string Option = "--load";

    private HeadlessHost _game = null!;

    /// <summary>A scene, or a level as "scene level".</summary>
    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = SceneNames.MainMenu;

    public static IEnumerable<string> Cases()
    {
        yield return SceneNames.MainMenu;
        yield return SceneNames.ModeSelection;
        yield return SceneNames.LevelSelection;
        yield return SceneNames.WeaponSelection;
        for (var level = 1; level <= 7; level++)
            yield return $"{SceneNames.GamePlayMode1} {level}";
        for (var level = 1; level <= 7; level++)
            yield return $"{SceneNames.GamePlayMode2} {level}";
    }

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = true });
        Load(_game, Case);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void LoadScene() => Load(_game, Case);

    /// <summary>Loads the case's scene and steps its first frame.</summary>
    public static void Load(HeadlessHost game, string @case) => Load(@case, () => game.Step());

    /// <summary>Loads the case's scene with the frames <paramref name="step"/> runs: the switch and the first frame.</summary>
    public static void Load(string @case, Action step)
    {
        var parts = @case.Split(' ');
        var scene = parts[0];
        if (parts.Length > 1)
        {
            var level = int.Parse(parts[1], CultureInfo.InvariantCulture);
            LevelChoice.Pick(scene == SceneNames.GamePlayMode1 ? 1 : 2, level);
        }
        var before = Scenes.Active;
        Scenes.Load(scene);
        step();
        step();
        if (Scenes.Active == before || Scenes.Active.Name != scene)
            throw new InvalidOperationException($"'{scene}' did not load");
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A load benchmark measures real time.")]
    public static int Run(string[] args)
    {
        var window = args.Contains(SceneLoadWindow.Option);
        args = [.. args.Where(a => a != SceneLoadWindow.Option)];
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        // One case alone, as "3_GamePlay 1", to look at its first load by itself.
        var only = args.Length > 1 ? args[1] : null;
        if (window)
            return SceneLoadWindow.Run(rounds, only);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = true });
        Console.WriteLine($"headless start with the main menu: {clock.Elapsed.TotalMilliseconds:F1} ms");
        var cases = Cases().Where(c => only is null || c == only).ToArray();
        var times = cases.ToDictionary(c => c, _ => new List<double>());
        for (var round = 0; round <= rounds; round++)
            foreach (var c in cases)
            {
                clock.Restart();
                Load(game, c);
                times[c].Add(clock.Elapsed.TotalMilliseconds);
            }
        Print(cases, times);
        return 0;
    }

    /// <summary>The first load of each case, in a process that has loaded nothing of it before, and the median and worst of the others.</summary>
    public static void Print(string[] cases, Dictionary<string, List<double>> times)
    {
        Console.WriteLine($"{"scene",-22} {"first ms",9} {"median ms",10} {"max ms",8}");
        var worst = 0.0;
        foreach (var c in cases)
        {
            var later = times[c].Skip(1).Order().ToArray();
            var median = later.Length == 0 ? double.NaN : later[later.Length / 2];
            worst = Math.Max(worst, median);
            Console.WriteLine($"{c,-22} {times[c][0],9:F1} {median,10:F1} {(later.Length == 0 ? double.NaN : later[^1]),8:F1}");
        }
        Console.WriteLine($"slowest median: {worst:F1} ms");
    }
}

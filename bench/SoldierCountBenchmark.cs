using System.Globalization;
using Defuse.Content;
using Defuse.Content.Enemies;
using Defuse.Content.Levels;
using Defuse.Desktop;
using Defuse.Desktop.Rendering;
using Defuse.Fps.Damage;
using Defuse.Game.Enemies;
using Defuse.Game.Level;
using Defuse.Game.State;
using static Raylib_cs.Raylib;

namespace Defuse.Bench;

/// <summary>
/// What each soldier in view costs a frame: mode 1's first level with its own soldiers and waves taken out, then N
/// standing soldiers (animated, their range too short to see the player, so none fires) set out in rows in front of the
/// player, who does not move and cannot die. Each count runs the game's whole frame in the window for a few seconds.
/// Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --soldiers [--counts 0,5,10,20,40,80] [--seconds S] [--width W --height H] [--shots PREFIX]</c>
/// (<c>--shots</c> saves the 3D view of each count as PREFIX-N.png).
/// Prints per count the median and 99th percentile frame time, the frame's split (<see cref="FrameSplit"/>), and the
/// slope of the median frame time over the count, by least squares.
/// </summary>
public static class SoldierCountBenchmark
{
    public const string Option = "--soldiers";

    public static int Run(string[] args)
    {
        int[] counts = [0, 5, 10, 20, 40, 80];
        var width = 1280;
        var height = 720;
        var seconds = 4f;
        string? shots = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--counts":
                    var parsed = value.Split(',').Select(p => int.TryParse(p, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : -1).ToArray();
                    if (parsed.Length == 0 || parsed.Any(n => n < 0))
                        Console.Error.WriteLine($"--counts wants counts like 0,5,10; '{value}' is not; keeping {string.Join(',', counts)}");
                    else
                        counts = parsed;
                    break;
                case "--width" when int.TryParse(value, CultureInfo.InvariantCulture, out var w) && w >= 64:
                    width = w;
                    break;
                case "--height" when int.TryParse(value, CultureInfo.InvariantCulture, out var h) && h >= 64:
                    height = h;
                    break;
                case "--shots":
                    shots = value;
                    break;
                case "--seconds" when float.TryParse(value, CultureInfo.InvariantCulture, out var s) && s > 0f:
                    seconds = s;
                    break;
            }
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("the soldier-count benchmark needs a display; run it under xvfb-run");
            return 3;
        }

        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(width, height, "Defuse soldier-count benchmark");
        SetTargetFPS(0);
        try
        {
            Console.WriteLine($"renderer: {GlDriver.Renderer()}; {width}x{height}, mode 1 level 1, {seconds} s a count");
            Console.WriteLine("soldiers   median ms   p99 ms   1% low   draw calls   split");
            var points = new List<(int N, double Median)>();
            foreach (var n in counts)
                points.Add((n, Measure(n, width, height, seconds, shots)));
            if (points.Select(p => p.N).Distinct().Count() >= 2)
            {
                var mx = points.Average(p => p.N);
                var my = points.Average(p => p.Median);
                var slope = points.Sum(p => (p.N - mx) * (p.Median - my)) / points.Sum(p => (p.N - mx) * (p.N - mx));
                Console.WriteLine($"cost a soldier: {slope:F3} ms of median frame time (least squares over {points.Count} counts; {my - slope * mx:F2} ms with none)");
            }
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static double Measure(int count, int width, int height, float seconds, string? shots)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false, ScreenSize = new Vector2(width, height) });
        GameManager.Instance.Mode = 1;
        _PlayerPrefs.SetCurrentLevelNumber(1);
        Scenes.Load(SceneNames.GamePlayMode1);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        var player = Game_Controller.Static!.Player!;
        player.GetComponent<PlayerDamageHandler>()!.Invulnerable = true;
        // The level's own fight is taken out: its waves stop and its soldiers go.
        foreach (var o in game.Runtime.AllObjects.ToList())
            foreach (var spawner in o.GetComponents<EnemySpawner>())
                spawner.Spawning = false;
        foreach (var soldier in SceneObject.FindAllWithTag(Tags.Enemy))
            SceneObject.Destroy(soldier);
        game.Step(2);

        // Rows of eight, two metres apart, from eight metres ahead, all facing the player; a range of a few
        // centimetres keeps them standing at ease.
        var eye = player.Transform.Position;
        var forward = player.Transform.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : new Vector3(0f, 0f, -1f);
        var right = Vector3.Normalize(Vector3.Cross(forward, new Vector3(0f, 1f, 0f)));
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + 180f;
        var stats = EnemyTemplates.Defaults[EnemyKind.Stand];
        for (var i = 0; i < count; i++)
        {
            var row = i / 8;
            var column = i % 8 - 3.5f;
            var soldier = EnemyTemplates.Soldier(EnemyKind.Stand, null, stats, 0.01f, []);
            soldier.Transform.Position = new Vector3(eye.X, eye.Y - 1f, eye.Z) + forward * (8f + row * 2f) + right * (column * 2f);
            soldier.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        }

        var runtime = game.Runtime;
        runtime.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
        var log = new Logger(new MemorySink());
        using var gpu = new GpuResources();
        using var scene = new SceneRenderer(gpu);
        using var fonts = new Fonts(log);
        var painter = new InterfacePainter(gpu, fonts);
        var parts = new FrameSplit();
        var drawer = new GameFrameDrawer(scene, painter, parts);
        for (var i = 0; i < 60; i++)
            runtime.Step(1f / 60f, drawer);

        var times = new FrameTimes(FrameTimes.DefaultCapacity);
        parts.Start();
        LevelDrawBenchmark.TimeEach(seconds, () =>
        {
            parts.BeginFrame();
            runtime.Step(1f / 60f, drawer);
            parts.Lap(FrameSplit.Part.Simulation);
        }, times);
        if (shots is not null)
        {
            // The 3D view as the count left it, to see that the soldiers stand in it.
            BeginDrawing();
            scene.Draw(runtime);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            ExportImage(image, $"{shots}-{count}.png");
            UnloadImage(image);
            EndDrawing();
        }
        var sorted = new double[times.Count];
        times.CopyLatest(times.Count, sorted);
        Array.Sort(sorted);
        var median = FrameTimes.Percentile(sorted, 50);
        var alive = SceneObject.FindAllWithTag(Tags.Enemy).Count(e => e.GetComponent<DamageHandler>() is { CurrentHealth: > 0f });
        var note = alive == count ? "" : $" ({alive} soldiers found)";
        Console.WriteLine($"{count,8}   {median,9:F2}   {FrameTimes.Percentile(sorted, 99),6:F2}   {FrameTimes.OnePercentLow(sorted),6:F1}   {scene.DrawCalls,10}   {parts.Report()}{note}");
        return median;
    }
}

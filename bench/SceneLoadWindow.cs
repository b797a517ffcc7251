using System.Diagnostics;
using Defuse.Content;
using Defuse.Desktop.Rendering;
using Defuse.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Defuse.Bench;

/// <summary>
/// The scene loads of <see cref="SceneLoadBenchmark"/> in a window, drawn as the game draws them: the load is
/// timed from the frame that switches (not drawn: its picture would be the old scene's) until the new scene's first
/// frame has been drawn and the rasteriser has finished it, so it holds the uploads of the new meshes, textures and
/// batches and the drawing of that one frame. Needs a display:
/// <c>dotnet run -c Release --project bench -- --load --window [rounds] [case]</c>.
/// </summary>
public static class SceneLoadWindow
{
    public const string Option = "--window";

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A load benchmark measures real time.")]
    public static int Run(int rounds, string? only)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("the window load benchmark needs a display; run it under xvfb-run");
            return 3;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(1280, 720, "Defuse load benchmark");
        SetTargetFPS(0);
        try
        {
            var clock = Stopwatch.StartNew();
            // As the host does: the sounds are made on a worker while the first scenes load.
            Content.Sounds.SoundBank.PrepareInBackground();
            using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = true, ScreenSize = new Vector2(1280, 720) });
            using var gpu = new GpuResources();
            using var scene = new SceneRenderer(gpu);
            using var fonts = new Fonts(game.Runtime.Log);
            var drawer = new GameFrameDrawer(scene, new InterfacePainter(gpu, fonts));
            game.Runtime.Step(1f / 60f, drawer);
            GlDriver.Finish();
            Console.WriteLine($"window, renderer and main menu's first frame: {clock.Elapsed.TotalMilliseconds:F1} ms");
            var cases = SceneLoadBenchmark.Cases().Where(c => only is null || c == only).ToArray();
            var times = cases.ToDictionary(c => c, _ => new List<double>());
            for (var round = 0; round <= rounds; round++)
                foreach (var c in cases)
                {
                    clock.Restart();
                    // The frame that switches is not drawn: its picture is the old scene's, an ordinary frame.
                    var switched = false;
                    SceneLoadBenchmark.Load(c, () =>
                    {
                        game.Runtime.Step(1f / 60f, switched ? drawer : null);
                        switched = true;
                    });
                    GlDriver.Finish();
                    times[c].Add(clock.Elapsed.TotalMilliseconds);
                    // A few ordinary frames between loads, as a player would see.
                    for (var i = 0; i < 3; i++)
                        game.Runtime.Step(1f / 60f, drawer);
                }
            SceneLoadBenchmark.Print(cases, times);
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

}

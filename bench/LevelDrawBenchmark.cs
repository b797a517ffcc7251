/*
 * Times levels one after another in a single raylib window and prints one table row for each, then
 * a summary of them all. Run reads the options, opens the window and calls Measure per level;
 * Measure builds a headless game, renders it into that window and times three kinds of frame in
 * turn. TimeEach times whole game frames one by one, while GameFrameDrawer.Time only totals the 3D
 * view and BareLoop, whose quotient is the reported ratio. The window must be open before anything
 * in Measure touches the GPU, and must stay open until its objects are disposed.
 */
using System.Globalization;
using Defuse.Content;
using Defuse.Desktop;
using Defuse.Desktop.Rendering;
using Defuse.Fps.Damage;
using Defuse.Game.Level;
using Defuse.Game.State;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Defuse.Engine.Rendering.Camera;

namespace Defuse.Bench;

/// <summary>
/// Frames per second of each level of both modes at 1280 x 720, the game's whole frame (simulation, the 3D view
/// and the interface, with the soldiers fighting a player who cannot die) next to a bare raylib loop that draws the
/// same level's geometry from the same camera: the merged static meshes and every other mesh renderer, one
/// <c>DrawMesh</c> each, with the same shader. The two take turns in short rounds, so the machine's load falls on
/// both alike. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --draw-levels [--levels 1:6,2:3] [--seconds S] [--rounds N] [--msaa] [--split]</c>.
/// With <c>--split</c> each level also runs the game's frame alone for the same time and tells where it goes (<see cref="FrameSplit"/>).
/// </summary>
public static unsafe class LevelDrawBenchmark
{
    public const string Option = "--draw-levels";

    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Expects the arguments after the option itself, which Program strips off. Returns 0 after a
    /// full run and 3 when there is no display.
    /// </summary>
    public static int Run(string[] args)
    {
        var seconds = 0.4f;
        var rounds = 6;
        var levels = new List<(int Mode, int Level)>();
        // Without --levels this gives 2 modes of 7 levels, so 14 rows.
        for (var mode = 1; mode <= 2; mode++)
            for (var level = 1; level <= 7; level++)
                levels.Add((mode, level));
        // Stops one short of the end, since each option handled here takes the next argument as
        // its value; the bare flags are looked up with Contains instead. Values of --seconds and
        // --rounds that don't parse or aren't positive leave the defaults standing.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds" && float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0f)
                seconds = s;
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var r) && r > 0)
                rounds = r;
            // "1:6,2:3" becomes (1, 6) and (2, 3). A malformed pair throws here, before a window
            // exists.
            if (args[i] == "--levels")
                levels = [.. args[i + 1].Split(',').Select(p => p.Split(':')).Select(p => (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)))];
        }
        // Either variable is enough, for X11 or Wayland. The check comes before InitWindow, so a
        // missing display ends in a message and an exit code.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("the level draw benchmark needs a display; run it under xvfb-run");
            return 3;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(args.Contains("--msaa") ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "Defuse level draw benchmark");
        // Zero lifts raylib's own frame cap, which would otherwise limit all the loops to the same
        // rate and hide their difference.
        SetTargetFPS(0);
        // The using locals in Measure are disposed as it returns or throws, so the GPU objects go
        // before the finally block closes the window and its GL context.
        try
        {
            Console.WriteLine($"renderer: {GlDriver.Renderer()}; {seconds} s rounds, {rounds} each side");
            Console.WriteLine("level        game fps   game ms    p50 ms    p99 ms   1% low   3D fps   bare fps   3D/bare   draw calls   renderers");
            var results = new List<(double Ours, double Ratio)>();
            var split = args.Contains("--split");
            foreach (var (mode, level) in levels)
                results.Add(Measure(mode, level, seconds, rounds, split));
            var sorted = results.Select(r => r.Ours).Order().ToList();
            // With an even count the median is the upper of the two middle values: for 14 levels,
            // index 7, the eighth lowest.
            Console.WriteLine($"game frame: lowest {sorted[0]:F1} fps, median {sorted[sorted.Count / 2]:F1} fps; 3D view against bare raylib: lowest ratio {results.Min(r => r.Ratio):F3} (targets: 144 fps, 0.9)");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>
    /// Each level gets its own game and its own GPU objects. The locals are disposed in reverse
    /// order, so the bare loop goes before the GpuResources it borrows from. Any mode other than 1
    /// is treated as mode 2.
    /// </summary>
    private static (double Ours, double Ratio) Measure(int mode, int level, float seconds, int rounds, bool split)
    {
        using var game = HeadlessGame.Start(SceneNames.MainMenu, new HeadlessOptions { EchoErrors = false, ScreenSize = new Vector2(Width, Height) });
        GameManager.Instance.Mode = mode;
        if (mode == 1)
            _PlayerPrefs.SetCurrentLevelNumber(level);
        else
            _PlayerPrefs.SetCurrentLevelNumberM2(level);
        Scenes.Load(mode == 1 ? SceneNames.GamePlayMode1 : SceneNames.GamePlayMode2);
        game.Step(2);
        game.Input.Tap(Key.O);
        game.StepSeconds(1.6f);
        // Keeps the fight going through every round, so that late rounds measure play like early
        // ones. The player has to exist by now, hence the steps after the load.
        Game_Controller.Static!.Player!.GetComponent<PlayerDamageHandler>()!.Invulnerable = true;
        var runtime = game.Runtime;
        runtime.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());

        var log = new Logger(new MemorySink());
        using var gpu = new GpuResources();
        using var scene = new SceneRenderer(gpu);
        using var fonts = new Fonts(log);
        var painter = new InterfacePainter(gpu, fonts);
        var ours = new GameFrameDrawer(scene, painter);
        using var bare = new BareLoop(scene, gpu, runtime);

        // Thirty untimed frames on each side, half a second of game time, keep first-use costs
        // such as uploads out of the figures.
        for (var i = 0; i < 30; i++)
        {
            runtime.Step(1f / 60f, ours);
            bare.Frame();
        }
        // The game's frame moves the fight on; the 3D view alone and the bare loop draw the same still moment.
        var view = () =>
        {
            BeginDrawing();
            scene.Draw(runtime);
            EndDrawing();
        };
        // Shared by all rounds, but filled by the game's frames only, so the percentiles say
        // nothing of the other two loops.
        var times = new FrameTimes(FrameTimes.DefaultCapacity);
        long gameFrames = 0, viewFrames = 0, bareFrames = 0;
        double gameTime = 0, viewTime = 0, bareTime = 0;
        for (var round = 0; round < rounds; round++)
        {
            // The step is a fixed 1/60 s however long the frame really took, so each frame
            // simulates the same span on a fast or slow machine. At 300 fps the fight runs at five
            // times real speed. With the defaults a level takes 6 rounds of 3 × 0.4 s, about 7.2
            // s.
            var (f, t) = TimeEach(seconds, () => runtime.Step(1f / 60f, ours), times);
            gameFrames += f;
            gameTime += t;
            (f, t) = GameFrameDrawer.Time(seconds, view);
            viewFrames += f;
            viewTime += t;
            (f, t) = GameFrameDrawer.Time(seconds, bare.Frame);
            bareFrames += f;
            bareTime += t;
        }
        // Total frames over total time, so a longer round weighs more than it would in an average
        // of the rounds' rates.
        var gameFps = gameFrames / gameTime;
        var viewFps = viewFrames / viewTime;
        var bareFps = bareFrames / bareTime;
        var ratio = viewFps / bareFps;
        var sorted = new double[times.Count];
        times.CopyLatest(times.Count, sorted);
        // The percentile calls below read this array in sorted order.
        Array.Sort(sorted);
        Console.WriteLine($"mode {mode} L{level}   {gameFps,8:F1}   {1000.0 / gameFps,7:F2}   {FrameTimes.Percentile(sorted, 50),7:F2}   {FrameTimes.Percentile(sorted, 99),7:F2}   {FrameTimes.OnePercentLow(sorted),6:F1}   {viewFps,6:F1}   {bareFps,8:F1}   {ratio,7:F3}   {scene.DrawCalls,10}   {bare.Renderers,9}");
        if (split)
        {
            var parts = new FrameSplit();
            var timed = new GameFrameDrawer(scene, painter, parts);
            parts.Start();
            // Runs as long as all the game's rounds together, 2.4 s by default. The drawer laps
            // the simulation when drawing starts, then the scene, interface and swap; the lap
            // after Step adds whatever runs after drawing to the simulation.
            var (frames, time) = GameFrameDrawer.Time(seconds * rounds, () =>
            {
                parts.BeginFrame();
                runtime.Step(1f / 60f, timed);
                parts.Lap(FrameSplit.Part.Simulation);
            });
            Console.WriteLine($"             {frames / time:F1} fps alone; {parts.Report()}; {scene.MergedRenderers} parts merged");
        }
        return (gameFps, ratio);
    }


    /// <summary>Runs frames for about <paramref name="seconds"/>, each one's milliseconds into <paramref name="times"/>; the frames run and the seconds they took.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A render benchmark measures real seconds.")]
    internal static (long Frames, double Seconds) TimeEach(float seconds, Action frame, FrameTimes times)
    {
        // The limit is tested only before a frame, so the last one may overrun it: 30 ms frames
        // against 0.4 s give 14 frames in 0.42 s. The real time is returned, which keeps the rate
        // right.
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var last = start;
        long frames = 0;
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < seconds && !WindowShouldClose())
        {
            frame();
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            // Measured from the end of the previous frame, so the loop's own small overhead is
            // included. At a frequency of 10,000,000, 50,000 ticks make 5 ms.
            times.Add((now - last) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            last = now;
            frames++;
        }
        return (frames, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    /// <summary>The level's geometry with nothing but raylib calls, from the game's main camera as it stands.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _lit = new();
        private readonly Raylib_cs.Material _plain;
        private readonly List<Raylib_cs.Mesh> _batches = [];
        private readonly GpuResources _gpu;
        private readonly Runtime _runtime;

        public BareLoop(SceneRenderer ours, GpuResources gpu, Runtime runtime)
        {
            _gpu = gpu;
            _runtime = runtime;
            _plain = LoadMaterialDefault();
            _plain.Shader = _lit.Plain;
            foreach (var b in ours.Static.Batches)
                _batches.Add(GpuResources.UploadBatch(b));
        }

        /// <summary>
        /// Count from the latest frame that had a camera; merged renderers are not in it.
        /// </summary>
        public int Renderers { get; private set; }

        public void Frame()
        {
            var camera = MainCamera();
            var settings = _runtime.Render;
            BeginDrawing();
            ClearBackground(SceneRenderer.ToRaylib(settings.Sky));
            // Without a camera the frame only clears and swaps.
            if (camera is not null)
            {
                var t = camera.Transform;
                Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
                BeginMode3D(new Camera3D { Position = t.Position, Target = t.Position + t.Forward, Up = t.Up, FovY = camera.EffectiveFieldOfView, Projection = CameraProjection.Perspective });
                var light = _runtime.Set<Light>().Items[0];
                _lit.SetScene(light.Direction, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
                    new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B),
                    new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), settings.FogDensity, t.Position);
                _lit.SetSurface(false, false, false, Vector2.One, Vector2.Zero);
                // The material is shared with the loop below, which leaves the last renderer's
                // colour and texture in it, so both are reset each frame before the batches. Maps
                // is a pointer, which is why its entries can be written through a readonly field.
                _plain.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 255, 255, 255);
                _plain.Maps[(int)MaterialMapIndex.Diffuse].Texture = default;
                foreach (var mesh in _batches)
                    DrawMesh(mesh, _plain, Matrix4x4.Identity);
                var count = 0;
                foreach (var r in _runtime.Set<MeshRenderer>())
                {
                    // Merged renderers are left to the batches; drawing them here as well would
                    // count their geometry twice.
                    if (!r.IsVisible || StaticGeometry.IsMerged(r))
                        continue;
                    count++;
                    var m = r.Material;
                    _plain.Maps[(int)MaterialMapIndex.Diffuse].Color = SceneRenderer.ToRaylib(m.Color);
                    _plain.Maps[(int)MaterialMapIndex.Diffuse].Texture = m.Texture is { } texture ? _gpu.Texture(texture) : default;
                    // Transposed because raylib expects the translation in the fourth column,
                    // where System.Numerics keeps it in the fourth row.
                    DrawMesh(_gpu.Mesh(r.MeshSeenFrom(t.Position)), _plain, Matrix4x4.Transpose(r.Transform.LocalToWorld));
                }
                Renderers = count;
                EndMode3D();
            }
            EndDrawing();
        }

        /// <summary>
        /// Picks the active camera with the lowest depth, passing over those that clear depth only.
        /// On a tie the first one found stays: depths 0, -1, -1 give the second camera. Null when
        /// none qualifies.
        /// </summary>
        private EngineCamera? MainCamera()
        {
            EngineCamera? best = null;
            foreach (var c in _runtime.Set<EngineCamera>())
                if (c.IsActiveAndEnabled && c.Clear != CameraClear.DepthOnly && (best is null || c.Depth < best.Depth))
                    best = c;
            return best;
        }

        /// <summary>
        /// Frees the batches uploaded by the constructor and the shader. Meshes and textures
        /// fetched through _gpu stay with their owner, which Measure disposes later.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _batches)
                GpuResources.Release(m);
            _lit.Dispose();
        }
    }
}

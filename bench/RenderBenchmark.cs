using Defuse.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Defuse.Engine.Rendering.Camera;

namespace Defuse.Bench;

/// <summary>
/// Frames per second of the 2,000-box level at 1280 x 720 through the game's renderer (the whole frame loop:
/// simulation, static batches, instancing, culling) next to a bare raylib loop that draws the same merged
/// meshes and instanced crates with the same shader, in one window, in alternating rounds. Needs a display
/// (under Xvfb: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- --draw</c>).
/// </summary>
public static unsafe class RenderBenchmark
{
    public const string Option = "--draw";

    private const int Width = 1280;
    private const int Height = 720;

    public static int Run(string[] args)
    {
        var seconds = 0.5f;
        var rounds = 16;
        var msaa = !args.Contains("--no-msaa");
        string? screenshots = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds" && float.TryParse(args[i + 1], out var s) && s > 0f)
                seconds = s;
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0)
                rounds = r;
            if (args[i] == "--screenshots")
                screenshots = args[i + 1];
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("the draw benchmark needs a display; run it under xvfb-run");
            return 3;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags, without the vertical sync that would cap both loops.
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(Width, Height, "Defuse draw benchmark");
        SetTargetFPS(0);
        try
        {
            return Measure(seconds, rounds, screenshots);
        }
        finally
        {
            CloseWindow();
        }
    }

    private static int Measure(float seconds, int rounds, string? screenshots)
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { ScreenSize = new Vector2(Width, Height), EchoErrors = true });
        var runtime = host.Runtime;
        var camera = RenderBenchmarkScene.Build();
        runtime.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());

        using var gpu = new GpuResources();
        using var scene = new SceneRenderer(gpu);
        var ours = new Drawer(scene);
        using var bare = new BareLoop(scene, gpu, runtime, camera);

        // Warm up both: uploads, shader compiles, the first merge.
        for (var i = 0; i < 60; i++)
        {
            runtime.Step(1f / 60f, ours);
            bare.Frame();
        }
        if (screenshots is not null)
        {
            // The same picture from both loops, to compare by eye.
            Directory.CreateDirectory(screenshots);
            Shoot(() => runtime.Step(1f / 60f, ours), Path.Combine(screenshots, "ours.png"));
            Shoot(bare.Frame, Path.Combine(screenshots, "bare.png"));
        }
        Console.WriteLine($"scene: {runtime.Set<MeshRenderer>().Count} boxes ({RenderBenchmarkScene.StaticBoxes} static in {scene.Static.Batches.Count} batches, " +
                          $"{RenderBenchmarkScene.Crates} crates), {scene.DrawCalls} draw calls a frame, {scene.InstancedRenderers} crates instanced; " +
                          $"window {GetRenderWidth()}x{GetRenderHeight()}");

        // The machine's ceiling at the moment: a frame that only clears.
        var empty = GameFrameDrawer.Time(1f, static () =>
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(111, 143, 176, 255));
            EndDrawing();
        });
        Console.WriteLine($"empty frame (clear only): {empty.Frames / empty.Seconds:F1} fps");

        // Short alternating rounds, so that a change in the machine's load falls on both sides alike.
        double oursTime = 0, bareTime = 0;
        long oursFrames = 0, bareFrames = 0, allocated = 0;
        var ratios = new List<double>();
        ours.Allocated = 0;
        Action oursFrame = () => runtime.Step(GetFrameTime(), ours);
        Action bareFrame = bare.Frame;
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var (frames, elapsed) = GameFrameDrawer.Time(seconds, oursFrame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            oursFrames += frames;
            oursTime += elapsed;
            var (bareCount, bareElapsed) = GameFrameDrawer.Time(seconds, bareFrame);
            bareFrames += bareCount;
            bareTime += bareElapsed;
            ratios.Add(frames / elapsed / (bareCount / bareElapsed));
            Console.WriteLine($"round {round + 1,2}: ours {frames / elapsed,6:F1} fps   bare raylib {bareCount / bareElapsed,6:F1} fps   ratio {ratios[^1]:F3}");
        }

        var oursFps = oursFrames / oursTime;
        var bareFps = bareFrames / bareTime;
        ratios.Sort();
        Console.WriteLine($"overall:  ours {oursFps,6:F1} fps   bare raylib {bareFps,6:F1} fps   ratio {oursFps / bareFps:F3} (target >= 0.9), median round ratio {ratios[ratios.Count / 2]:F3}");
        Console.WriteLine($"allocated in steady state: {ours.Allocated / (double)Math.Max(1, oursFrames):F2} bytes a frame by the renderer, " +
                          $"{allocated / (double)Math.Max(1, oursFrames):F2} by the whole frame");
        return 0;
    }

    private static void Shoot(Action frame, string path)
    {
        frame();
        // The picture just shown is in the front buffer; draw once more and read before the swap.
        var image = LoadImageFromScreen();
        ExportImage(image, path);
        UnloadImage(image);
    }


    /// <summary>The desktop host's drawing step, without the interface (the level has none); counts what the renderer allocates.</summary>
    private sealed class Drawer(SceneRenderer scene) : IFrameDrawer
    {
        public long Allocated { get; set; }

        public void Draw(Runtime runtime)
        {
            BeginDrawing();
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Draw(runtime);
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            EndDrawing();
        }
    }

    /// <summary>
    /// The same picture with nothing but raylib calls: the merged meshes our renderer uploaded, one instanced
    /// call per crate material with the transforms worked out once, the same lit shader and settings.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _lit = new();
        private readonly Raylib_cs.Material _plain;
        private readonly Raylib_cs.Material _instanced;
        private readonly List<Raylib_cs.Mesh> _batches = [];
        private readonly Raylib_cs.Mesh _cube;
        private readonly List<(Raylib_cs.Color Color, Matrix4x4[] Transforms)> _groups = [];
        private readonly Camera3D _view;
        private readonly Runtime _runtime;
        private readonly EngineCamera _camera;

        public BareLoop(SceneRenderer ours, GpuResources gpu, Runtime runtime, EngineCamera camera)
        {
            _runtime = runtime;
            _camera = camera;
            _plain = LoadMaterialDefault();
            _plain.Shader = _lit.Plain;
            _instanced = LoadMaterialDefault();
            _instanced.Shader = _lit.Instanced;
            ours.Static.Refresh(runtime.Set<MeshRenderer>().Items);
            foreach (var b in ours.Static.Batches)
                _batches.Add(GpuResources.UploadBatch(b));
            _cube = gpu.Mesh(Defuse.Engine.Rendering.Mesh.Cube);

            var byMaterial = new Dictionary<Defuse.Engine.Rendering.Material, List<Matrix4x4>>();
            foreach (var r in runtime.Set<MeshRenderer>())
            {
                if (r.IsStatic)
                    continue;
                if (!byMaterial.TryGetValue(r.Material, out var list))
                    byMaterial[r.Material] = list = [];
                list.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
            }
            foreach (var (m, list) in byMaterial)
                _groups.Add((SceneRenderer.ToRaylib(m.Color), [.. list]));

            var t = camera.Transform;
            _view = new Camera3D { Position = t.Position, Target = t.Position + t.Forward, Up = t.Up, FovY = camera.FieldOfView, Projection = CameraProjection.Perspective };
        }

        public void Frame()
        {
            var settings = _runtime.Render;
            var light = _runtime.Set<Light>().Items[0];
            BeginDrawing();
            ClearBackground(SceneRenderer.ToRaylib(settings.Sky));
            Rlgl.SetClipPlanes(_camera.NearClip, _camera.FarClip);
            BeginMode3D(_view);
            _lit.SetScene(light.Direction, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
                new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B),
                new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B), settings.FogDensity, _view.Position);
            _lit.SetSurface(false, false, false, Vector2.One, Vector2.Zero);
            _plain.Maps[(int)MaterialMapIndex.Diffuse].Color = new Raylib_cs.Color(255, 255, 255, 255);
            foreach (var mesh in _batches)
                DrawMesh(mesh, _plain, Matrix4x4.Identity);
            _lit.SetSurface(true, false, false, Vector2.One, Vector2.Zero);
            foreach (var (color, transforms) in _groups)
            {
                _instanced.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
                DrawMeshInstanced(_cube, _instanced, transforms, transforms.Length);
            }
            EndMode3D();
            EndDrawing();
        }

        public void Dispose()
        {
            foreach (var m in _batches)
                GpuResources.Release(m);
            _lit.Dispose();
        }
    }
}

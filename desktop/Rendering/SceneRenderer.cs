using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Defuse.Engine.Rendering.Camera;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineMaterial = Defuse.Engine.Rendering.Material;

namespace Defuse.Desktop.Rendering;

/// <summary>Draws the 3D view: every live camera by depth, opaque things first, then transparent ones far to near.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const uint DepthBufferBit = 0x100;

    private readonly GpuResources _gpu;
    private readonly LitShader _lit = new();
    private readonly Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];
    private readonly delegate* unmanaged<uint, void> _glClear;

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _material = LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _white = _material.Maps[(int)MaterialMapIndex.Diffuse].Texture;
        // The depth-only clear for a camera drawn over another goes straight to GL through raylib's loader.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) &&
            NativeLibrary.TryGetExport(lib, "glad_glClear", out var slot))
            _glClear = (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
    }

    public int DrawCalls { get; private set; }

    public void Draw(Runtime runtime)
    {
        DrawCalls = 0;
        _cameras.Clear();
        foreach (var c in runtime.Set<EngineCamera>())
            if (c.IsActiveAndEnabled)
                _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        var settings = runtime.Render;
        if (_cameras.Count == 0)
            ClearBackground(ToRaylib(settings.Sky));
        for (var i = 0; i < _cameras.Count; i++)
            DrawCamera(runtime, _cameras[i], settings);
    }

    private void DrawCamera(Runtime runtime, EngineCamera camera, RenderSettings settings)
    {
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                ClearBackground(ToRaylib(settings.Sky));
                break;
            case CameraClear.SolidColor:
                ClearBackground(ToRaylib(camera.Background));
                break;
            case CameraClear.DepthOnly:
                if (_glClear != null)
                    _glClear(DepthBufferBit);
                break;
        }

        var t = camera.Transform;
        var view = new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.Projection == Projection.Perspective ? camera.FieldOfView : camera.OrthographicSize * 2f,
            Projection = camera.Projection == Projection.Perspective ? CameraProjection.Perspective : CameraProjection.Orthographic,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        BeginMode3D(view);

        var lightDir = new Vector3(-0.3f, -1f, -0.2f);
        var lightColor = new Vector3(1f, 1f, 1f);
        foreach (var light in runtime.Set<Light>())
        {
            if (!light.Enabled || !light.SceneObject.ActiveInHierarchy)
                continue;
            lightDir = light.Direction;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            break;
        }
        _lit.SetScene(lightDir, lightColor, Rgb(settings.Ambient), Rgb(settings.FogColor), settings.FogDensity, t.Position);

        _transparent.Clear();
        var eye = t.Position;
        foreach (var r in runtime.Set<MeshRenderer>())
        {
            if (!r.IsVisible || (camera.CullingMask & (1u << r.SceneObject.Layer)) == 0)
                continue;
            if (IsTransparent(r))
            {
                _transparent.Add((r, Vector3.DistanceSquared(eye, r.Transform.Position)));
                continue;
            }
            DrawRenderer(r);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => a.Renderer.SortingOrder != b.Renderer.SortingOrder
                ? a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder)
                : b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent)
                DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }
        EndMode3D();
    }

    private static bool IsTransparent(MeshRenderer r)
    {
        foreach (var m in r.Materials)
            if (m.IsTransparent)
                return true;
        return false;
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = _gpu.Mesh(r.Mesh);
        var transform = Matrix4x4.Transpose(r.Transform.LocalToWorld);
        foreach (var m in r.Materials)
        {
            Apply(m);
            DrawMesh(mesh, _material, transform);
            DrawCalls++;
        }
    }

    private void Apply(EngineMaterial m)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(m.Color);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = m.Texture is null ? _white : _gpu.Texture(m.Texture);
        _lit.SetUnlit(!m.Lit);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material holds the shared lit shader; unloading it would delete the shader twice.
        _lit.Dispose();
    }
}

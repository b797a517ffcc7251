using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineBlend = Defuse.Engine.Rendering.BlendMode;
using EngineCamera = Defuse.Engine.Rendering.Camera;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineMaterial = Defuse.Engine.Rendering.Material;
using EngineMesh = Defuse.Engine.Rendering.Mesh;
using EngineTexture = Defuse.Engine.Rendering.Texture;
using RaylibBlend = Raylib_cs.BlendMode;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Draws the 3D view: every live camera by depth (a depth-only camera over the ones before it), each with
/// the merged static geometry, then opaque renderers by queue (one instanced call for those sharing a mesh and a
/// material), then everything see-through by queue and far to near: meshes, lines, sprites, particles and
/// world-space canvases. Each material's blend and depth write are honoured: opaque surfaces write depth,
/// see-through ones (additive ones included) do not, unless the material says otherwise. Nothing it does per
/// frame allocates once the scene has settled.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const uint DepthBufferBit = 0x100;
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>Opaque meshes up to this many vertices go through the frame's dynamic batches instead of a call of their own.</summary>
    private const int MergeVertexLimit = 1024;

    private readonly GpuResources _gpu;
    private readonly LitShader _lit = new();
    private readonly SkyShade _sky = new();
    private readonly Raylib_cs.Material _plain;
    private readonly Raylib_cs.Material _instanced;
    private readonly Raylib_cs.Material _solid;
    private readonly Raylib_cs.Material _solidTextured;
    private readonly bool _hasSolid;
    private readonly Texture2D _white;
    private readonly EffectPainter _effects;
    private readonly StaticGeometry _static = new();
    private readonly DynamicMeshPool _dynamic = new();
    private readonly List<(MergeKey Key, int Batch)> _mergeGroups = [];
    private readonly List<Raylib_cs.Mesh> _batchMeshes = [];
    private readonly List<int> _batchColorVersions = [];
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<OpaqueItem> _opaque = [];
    private readonly List<TransparentItem> _transparent = [];
    private readonly delegate* unmanaged<uint, void> _glClear;
    private readonly bool _canInstance;
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _staticVersion = -1;
    private bool _culling = true;
    private bool _cullFront;
    private bool _depthWrite = true;

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _effects = new EffectPainter(gpu);
        _plain = LoadMaterialDefault();
        _plain.Shader = _lit.Plain;
        _instanced = LoadMaterialDefault();
        _instanced.Shader = _lit.Instanced;
        _solid = LoadMaterialDefault();
        _solid.Shader = _lit.Solid;
        _solidTextured = LoadMaterialDefault();
        _solidTextured.Shader = _lit.SolidTextured;
        _hasSolid = _lit.HasSolid;
        _white = _plain.Maps[(int)MaterialMapIndex.Diffuse].Texture;
        _canInstance = _lit.IsValid;
        // The depth-only clear for a camera drawn over another goes straight to GL through raylib's loader.
        _glClear = (delegate* unmanaged<uint, void>)GlDriver.Function("glad_glClear");
    }

    /// <summary>Calls to the GPU in the last frame: meshes, instanced groups and merged batches.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers drawn through instanced calls in the last frame.</summary>
    public int InstancedRenderers { get; private set; }

    /// <summary>Small moving renderers drawn through the frame's dynamic batches in the last frame.</summary>
    public int MergedRenderers { get; private set; }

    public StaticGeometry Static => _static;

    public void Draw(Runtime runtime)
    {
        DrawCalls = 0;
        InstancedRenderers = 0;
        MergedRenderers = 0;
        _dynamic.NewFrame();
        _gpu.Sweep();
        RefreshStatic(runtime);

        _cameras.Clear();
        foreach (var c in runtime.Set<EngineCamera>())
        {
            if (!c.IsActiveAndEnabled)
                continue;
            // Insertion keeps cameras of equal depth in the order they were made.
            var i = _cameras.Count;
            _cameras.Add(c);
            while (i > 0 && _cameras[i - 1].Depth > c.Depth)
            {
                _cameras[i] = _cameras[i - 1];
                i--;
            }
            _cameras[i] = c;
        }

        var settings = runtime.Render;
        if (_cameras.Count == 0)
            ClearBackground(ToRaylib(settings.Sky));
        for (var i = 0; i < _cameras.Count; i++)
            DrawCamera(runtime, _cameras[i], settings, first: i == 0);
    }

    private void RefreshStatic(Runtime runtime)
    {
        _static.Refresh(runtime.Set<MeshRenderer>().Items);
        var batches = _static.Batches;
        if (_staticVersion != _static.Version)
        {
            foreach (var m in _batchMeshes)
                GpuResources.Release(m);
            _batchMeshes.Clear();
            _batchColorVersions.Clear();
            foreach (var b in batches)
            {
                _batchMeshes.Add(GpuResources.UploadBatch(b));
                _batchColorVersions.Add(b.ColorVersion);
            }
            _staticVersion = _static.Version;
            return;
        }
        for (var i = 0; i < batches.Count; i++)
        {
            if (batches[i].ColorVersion == _batchColorVersions[i])
                continue;
            GpuResources.UpdateBatchColors(_batchMeshes[i], batches[i]);
            _batchColorVersions[i] = batches[i].ColorVersion;
        }
    }

    private void DrawCamera(Runtime runtime, EngineCamera camera, RenderSettings settings, bool first)
    {
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                ClearBackground(ToRaylib(settings.Sky));
                break;
            case CameraClear.SolidColor:
                ClearBackground(ToRaylib(camera.Background));
                break;
            case CameraClear.DepthOnly when !first:
                if (_glClear != null)
                    _glClear(DepthBufferBit);
                break;
            case CameraClear.Nothing when !first:
                break;
            default:
                // The first camera has nothing to draw over: last frame's picture would show through.
                ClearBackground(ToRaylib(settings.Sky));
                break;
        }

        var t = camera.Transform;
        var orthographic = camera.Projection == Projection.Orthographic;
        var (near, far) = camera.ClipPlanes;
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = orthographic ? MathF.Max(1e-4f, camera.OrthographicSize * 2f) : camera.EffectiveFieldOfView,
            Projection = orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        });

        var lightDir = new Vector3(-0.3f, -1f, -0.2f);
        var lightColor = Vector3.One;
        foreach (var light in runtime.Set<Light>())
        {
            if (!light.Enabled || !light.SceneObject.ActiveInHierarchy)
                continue;
            lightDir = light.Direction;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            break;
        }
        var vignette = new Vector3(MathUtil.Clamp01(settings.Vignette), 1f / MathF.Max(1f, GetRenderWidth()), 1f / MathF.Max(1f, GetRenderHeight()));
        _lit.SetScene(lightDir, lightColor, Rgb(settings.Ambient), Rgb(settings.FogColor), settings.FogDensity, t.Position, vignette);

        var view = new ViewInfo(t.Position, t.Forward, t.Right, t.Up, orthographic, settings.FogColor, settings.FogDensity);
        var frustum = new Frustum(camera.ViewProjectionMatrix);
        _opaque.Clear();
        _transparent.Clear();
        _mergeGroups.Clear();
        CollectStatic(camera, frustum, view);
        var level = _opaque.Count > 0;
        DrawOpaque();
        // The sky is what the first camera cleared and the level left uncovered; what moves is drawn over it later,
        // shading its own edges as the sky's are. Later cameras draw over the view.
        if (first && vignette.X > 0f && camera.Clear is CameraClear.Sky or CameraClear.SolidColor)
            _sky.Draw(vignette);
        if (first && level)
        {
            // The level's walls, floors and sky go to the rasteriser now, so that it fills them while the moving things
            // are gathered and sent (a driver that rasterises on the CPU works on what it has been sent only once told
            // to). Once a frame: each part sent this way has the next one reload the picture.
            Rlgl.DrawRenderBatchActive();
            GlDriver.Flush();
        }
        _opaque.Clear();
        Collect(runtime, camera, frustum, view);
        DrawOpaque();
        DrawTransparent(view);
        SetCulling(true, false);
        EndMode3D();
    }

    /// <summary>The merged static batches in view, nearest first once sorted.</summary>
    private void CollectStatic(EngineCamera camera, Frustum frustum, in ViewInfo view)
    {
        var mask = camera.CullingMask;
        var batches = _static.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var (min, max) = b.Mesh.Bounds;
            if (InMask(mask, b.Layer) && frustum.IntersectsBox(min, max))
            {
                // Nearest first, so that the depth test spares the pixel work of what lies behind.
                var nearest = Vector3.Distance(Vector3.Clamp(view.Eye, min, max), view.Eye);
                var key = (int)MathF.Min(nearest * 100f, int.MaxValue / 2);
                _opaque.Add(new OpaqueItem(null, null, i, b.Material.RenderQueue, key, 0, false));
            }
        }
    }

    /// <summary>Everything in view but the static batches: opaque renderers, the frame's dynamic batches, and what is see-through.</summary>
    private void Collect(Runtime runtime, EngineCamera camera, Frustum frustum, in ViewInfo view)
    {
        var mask = camera.CullingMask;
        foreach (var r in runtime.Set<MeshRenderer>())
        {
            // Most renderers of a level are merged into the static batches: that test reads the renderer alone.
            if (StaticGeometry.IsMerged(r) || !r.IsVisible || !InMask(mask, r.SceneObject.Layer))
                continue;
            var model = r.Transform.LocalToWorld;
            var (centre, radius) = Frustum.BoundingSphere(r.Mesh.Bounds, model);
            if (!frustum.IntersectsSphere(centre, radius))
                continue;
            if (r.SightProbe is { } probe && !probe.IsSeenFrom(view.Eye))
                continue;
            var materials = r.Materials;
            var seeThrough = false;
            foreach (var m in materials)
                seeThrough |= m.IsTransparent;
            if (seeThrough)
            {
                _transparent.Add(new TransparentItem(TransparentKind.Mesh, r, HighestQueue(materials), r.SortingOrder, Depth(view, centre)));
                continue;
            }
            var mesh = r.MeshSeenFrom(view.Eye);
            if (mesh.Positions.Length <= MergeVertexLimit && mesh.Indices.Length <= MergeVertexLimit * 3)
            {
                foreach (var m in materials)
                    Merge(m, mesh, model);
                MergedRenderers++;
                continue;
            }
            var mirrored = model.GetDeterminant() < 0f;
            var meshKey = RuntimeHelpers.GetHashCode(mesh);
            for (var i = 0; i < materials.Length; i++)
                _opaque.Add(new OpaqueItem(r, mesh, i, materials[i].RenderQueue, meshKey, RuntimeHelpers.GetHashCode(materials[i]), mirrored));
        }

        foreach (var line in runtime.Set<LineRenderer>())
        {
            if (!line.IsVisible || line.PositionCount < 2 || !InMask(mask, line.SceneObject.Layer))
                continue;
            var middle = (line.WorldPosition(0) + line.WorldPosition(line.PositionCount - 1)) * 0.5f;
            _transparent.Add(new TransparentItem(TransparentKind.Line, line, QueueOf(line.Material), line.SortingOrder, Depth(view, middle)));
        }

        foreach (var sprite in runtime.Set<SpriteRenderer>())
        {
            if (!sprite.IsVisible || sprite.Sprite is null || !InMask(mask, sprite.SceneObject.Layer))
                continue;
            var position = sprite.Transform.Position;
            if (!frustum.IntersectsSphere(position, SpriteRadius(sprite)))
                continue;
            _transparent.Add(new TransparentItem(TransparentKind.Sprite, sprite, QueueOf(sprite.Material), sprite.SortingOrder, Depth(view, position)));
        }

        foreach (var system in runtime.Set<ParticleSystem>())
        {
            if (system.ParticleCount == 0 || !system.IsActiveAndEnabled || !InMask(mask, system.SceneObject.Layer))
                continue;
            _transparent.Add(new TransparentItem(TransparentKind.Particles, system, QueueOf(system.Material), system.SortingOrder, Depth(view, system.Transform.Position)));
        }

        if (_gpu.Interface is not null)
        {
            foreach (var canvas in runtime.Set<Canvas>())
            {
                if (!canvas.IsVisible || canvas.Mode != CanvasMode.WorldSpace || !InMask(mask, canvas.SceneObject.Layer))
                    continue;
                if (canvas.WorldCamera is { } only && only != camera)
                    continue;
                _transparent.Add(new TransparentItem(TransparentKind.Canvas, canvas, EngineMaterial.TransparentQueue, canvas.SortingOrder, Depth(view, canvas.Transform.Position)));
            }
        }
    }

    /// <summary>Adds a small opaque part to this camera's dynamic batch for its material's drawing state, opening one as needed.</summary>
    private void Merge(EngineMaterial material, EngineMesh mesh, in Matrix4x4 model)
    {
        var key = MergeKey.Of(material);
        var slot = -1;
        for (var g = 0; g < _mergeGroups.Count; g++)
        {
            if (_mergeGroups[g].Key == key)
            {
                slot = g;
                break;
            }
        }
        if (slot >= 0 && _dynamic.Batch(_mergeGroups[slot].Batch).TryAppend(mesh, model, material.Color))
            return;
        var batch = _dynamic.Take(material);
        _dynamic.Batch(batch).TryAppend(mesh, model, material.Color);
        if (slot >= 0)
            _mergeGroups[slot] = (key, batch);
        else
            _mergeGroups.Add((key, batch));
        // After the merged static batches, which hide more of what lies behind them.
        _opaque.Add(new OpaqueItem(null, null, ~batch, material.RenderQueue, int.MaxValue, 0, false));
    }

    private void DrawOpaque()
    {
        if (_opaque.Count == 0)
            return;
        _opaque.Sort(OpaqueOrder.Compare);
        var n = _opaque.Count;
        for (var i = 0; i < n;)
        {
            var item = _opaque[i];
            if (item.Renderer is null && item.Index < 0)
            {
                var merged = ~item.Index;
                var shared = _dynamic.Material(merged);
                // The vertices carry each part's colour and are already in the world, wound the right way round.
                SetCulling(!shared.DoubleSided, false);
                SetDepthWrite(shared.WritesDepth);
                _dynamic.Draw(merged, Apply(shared, instanced: false, white: true));
                DrawCalls++;
                i++;
                continue;
            }
            if (item.Renderer is null)
            {
                var batch = _static.Batches[item.Index];
                SetCulling(!batch.Material.DoubleSided, false);
                SetDepthWrite(batch.Material.WritesDepth);
                DrawMesh(_batchMeshes[item.Index], Apply(batch.Material, instanced: false, white: batch.UsesVertexColors), Matrix4x4.Identity);
                DrawCalls++;
                i++;
                continue;
            }

            var r = item.Renderer;
            var material = r.Materials[item.Index];
            var j = i + 1;
            while (j < n && _opaque[j].Renderer is { } next && ReferenceEquals(_opaque[j].Mesh, item.Mesh) &&
                   ReferenceEquals(next.Materials[_opaque[j].Index], material) && _opaque[j].Mirrored == item.Mirrored)
                j++;
            var mesh = _gpu.Mesh(item.Mesh!);
            SetCulling(!material.DoubleSided, item.Mirrored);
            SetDepthWrite(material.WritesDepth);
            var count = j - i;
            if (count >= 2 && _canInstance)
            {
                if (_instances.Length < count)
                    _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
                for (var k = 0; k < count; k++)
                    _instances[k] = Matrix4x4.Transpose(_opaque[i + k].Renderer!.Transform.LocalToWorld);
                Apply(material, instanced: true, mirrored: item.Mirrored);
                DrawMeshInstanced(mesh, _instanced, _instances, count);
                InstancedRenderers += count;
            }
            else
            {
                var drawn = Apply(material, instanced: false, mirrored: item.Mirrored);
                for (var k = i; k < j; k++)
                    DrawMesh(mesh, drawn, Matrix4x4.Transpose(_opaque[k].Renderer!.Transform.LocalToWorld));
            }
            DrawCalls += count >= 2 && _canInstance ? 1 : count;
            i = j;
        }
        SetDepthWrite(true);
    }

    private void DrawTransparent(in ViewInfo view)
    {
        if (_transparent.Count == 0)
            return;
        _transparent.Sort(TransparentOrder.Compare);
        Rlgl.DrawRenderBatchActive();
        foreach (var item in _transparent)
        {
            switch (item.Kind)
            {
                case TransparentKind.Mesh:
                    DrawSeeThroughMesh((MeshRenderer)item.Target);
                    break;
                case TransparentKind.Line:
                    var line = (LineRenderer)item.Target;
                    SetCulling(false, false);
                    SetDepthWrite(SeeThroughWritesDepth(line.Material));
                    Rlgl.SetBlendMode(EffectPainter.BlendOf(line.Material));
                    _effects.DrawLine(line, view);
                    break;
                case TransparentKind.Sprite:
                    var sprite = (SpriteRenderer)item.Target;
                    SetCulling(false, false);
                    SetDepthWrite(SeeThroughWritesDepth(sprite.Material));
                    Rlgl.SetBlendMode(EffectPainter.BlendOf(sprite.Material));
                    _effects.DrawSprite(sprite, view);
                    break;
                case TransparentKind.Particles:
                    var system = (ParticleSystem)item.Target;
                    SetCulling(false, false);
                    SetDepthWrite(SeeThroughWritesDepth(system.Material));
                    Rlgl.SetBlendMode(EffectPainter.BlendOf(system.Material));
                    _effects.DrawParticles(system, view);
                    break;
                case TransparentKind.Canvas:
                    SetCulling(false, false);
                    SetDepthWrite(false);
                    Rlgl.SetBlendMode(RaylibBlend.Alpha);
                    _gpu.Interface?.DrawWorldCanvas((Canvas)item.Target);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(RaylibBlend.Alpha);
        SetDepthWrite(true);
    }

    /// <summary>Lines, sprites and particles write depth only when their material asks for it outright.</summary>
    private static bool SeeThroughWritesDepth(EngineMaterial? m) => m?.DepthWrite == true;

    /// <summary>Turns depth writes on or off for what follows; what the vertex batch holds is drawn first, as it was meant.</summary>
    private void SetDepthWrite(bool write)
    {
        if (write == _depthWrite)
            return;
        Rlgl.DrawRenderBatchActive();
        if (write)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        _depthWrite = write;
    }

    private void DrawSeeThroughMesh(MeshRenderer r)
    {
        // Meshes go straight to the GPU; what the vertex batch holds must reach it first.
        Rlgl.DrawRenderBatchActive();
        var mesh = _gpu.Mesh(r.Mesh);
        var model = r.Transform.LocalToWorld;
        var mirrored = model.GetDeterminant() < 0f;
        var transform = Matrix4x4.Transpose(model);
        foreach (var m in r.Materials)
        {
            // Factors one and zero come out of the shader with full alpha, so alpha blending draws them as they are.
            Rlgl.SetBlendMode(m.Blend == EngineBlend.Additive ? RaylibBlend.Additive : RaylibBlend.Alpha);
            SetCulling(!m.DoubleSided, mirrored);
            SetDepthWrite(m.WritesDepth);
            DrawMesh(mesh, Apply(m, instanced: false, mirrored: mirrored), transform);
            DrawCalls++;
        }
    }

    /// <summary>Sets up the program for <paramref name="m"/> and returns the raylib material to draw with.</summary>
    private Raylib_cs.Material Apply(EngineMaterial m, bool instanced, bool white = false, bool mirrored = false)
    {
        // A see-through texel of an alpha-blended material in the opaque queue still blends, so that one stays general.
        var solid = _hasSolid && !instanced && !m.DoubleSided && !m.IsTransparent && (m.Blend == EngineBlend.Opaque || m.Texture is null);
        var target = solid ? (m.Texture is null ? _solid : _solidTextured) : instanced ? _instanced : _plain;
        target.Maps[(int)MaterialMapIndex.Diffuse].Color = white ? new Raylib_cs.Color(255, 255, 255, 255) : ToRaylib(m.Color);
        var scale = Vector2.One;
        var offset = Vector2.Zero;
        if (m.Texture is { } texture)
        {
            scale = m.TextureScale;
            offset = m.TextureOffset;
            target.Maps[(int)MaterialMapIndex.Diffuse].Texture = _gpu.Texture(texture, repeat: scale != Vector2.One || offset != Vector2.Zero);
        }
        else
        {
            target.Maps[(int)MaterialMapIndex.Diffuse].Texture = _white;
        }
        if (solid)
        {
            _lit.SetSolidSurface(m.Texture is not null, !m.Lit, scale, offset);
            return target;
        }
        var faceSign = m.DoubleSided ? (mirrored ? -1f : 1f) : 0f;
        _lit.SetSurface(instanced, !m.Lit, m.Blend == EngineBlend.Additive, scale, offset, faceSign, m.Blend == EngineBlend.Opaque);
        return target;
    }

    /// <summary>Back faces are culled unless a material is two-sided; a mirrored placement turns its faces inside out.</summary>
    private void SetCulling(bool cull, bool mirrored)
    {
        if (cull != _culling)
        {
            Rlgl.DrawRenderBatchActive();
            if (cull)
                Rlgl.EnableBackfaceCulling();
            else
                Rlgl.DisableBackfaceCulling();
            _culling = cull;
        }
        if (cull && mirrored != _cullFront)
        {
            Rlgl.SetCullFace(mirrored ? CullFaceFront : CullFaceBack);
            _cullFront = mirrored;
        }
    }

    private static bool InMask(uint mask, int layer) => (uint)layer < 32 && (mask & (1u << layer)) != 0;

    private static float Depth(in ViewInfo view, Vector3 point) => Vector3.Dot(point - view.Eye, view.Forward);

    private static int QueueOf(EngineMaterial? m) => Math.Max(m?.RenderQueue ?? EngineMaterial.TransparentQueue, EngineMaterial.TransparentQueue);

    private static int HighestQueue(EngineMaterial[] materials)
    {
        var q = EngineMaterial.TransparentQueue;
        foreach (var m in materials)
            q = Math.Max(q, m.RenderQueue);
        return q;
    }

    private static float SpriteRadius(SpriteRenderer s)
    {
        var (min, max) = s.LocalRect;
        var corner = Vector2.Max(Vector2.Abs(min), Vector2.Abs(max));
        var scale = s.Transform.LossyScale;
        return corner.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var m in _batchMeshes)
            GpuResources.Release(m);
        _batchMeshes.Clear();
        _dynamic.Dispose();
        // The materials hold the shared lit shaders; unloading them would delete the shaders twice.
        _lit.Dispose();
        _sky.Dispose();
    }

    /// <summary>
    /// What parts must share to go in one dynamic batch: everything of their material but its colour, which goes into
    /// the vertices. An untextured material's texture placement is left out, as nothing reads it.
    /// </summary>
    private readonly record struct MergeKey(EngineTexture? Texture, Vector2 Scale, Vector2 Offset, bool Lit, bool DoubleSided, int Queue, bool WritesDepth, EngineBlend Blend)
    {
        public static MergeKey Of(EngineMaterial m) => m.Texture is null
            ? new MergeKey(null, Vector2.One, Vector2.Zero, m.Lit, m.DoubleSided, m.RenderQueue, m.WritesDepth, m.Blend)
            : new MergeKey(m.Texture, m.TextureScale, m.TextureOffset, m.Lit, m.DoubleSided, m.RenderQueue, m.WritesDepth, m.Blend);
    }

    /// <summary>
    /// An opaque draw: a merged static batch (no renderer, <see cref="Index"/> the batch), a dynamic batch of this frame (no
    /// renderer, <see cref="Index"/> the complement of its number) or one material of a renderer with the mesh it is drawn
    /// with from this camera. <see cref="MeshKey"/> orders them: a static batch's distance from the eye in centimetres
    /// (dynamic batches come after them all), a renderer's mesh identity (so that renderers sharing a mesh sort together).
    /// </summary>
    private readonly record struct OpaqueItem(MeshRenderer? Renderer, EngineMesh? Mesh, int Index, int Queue, int MeshKey, int MaterialKey, bool Mirrored);

    private enum TransparentKind
    {
        Mesh,
        Line,
        Sprite,
        Particles,
        Canvas,
    }

    private readonly record struct TransparentItem(TransparentKind Kind, Component Target, int Queue, int Order, float Depth);

    /// <summary>By queue, merged batches first (nearest first), then grouped by mesh and material so that shared ones are neighbours.</summary>
    private static class OpaqueOrder
    {
        // A cached delegate: sorting through an IComparer would wrap it in a new one on every call.
        public static readonly Comparison<OpaqueItem> Compare = Order;

        private static int Order(OpaqueItem a, OpaqueItem b)
        {
            if (a.Queue != b.Queue)
                return a.Queue.CompareTo(b.Queue);
            var aBatch = a.Renderer is null;
            if (aBatch != (b.Renderer is null))
                return aBatch ? -1 : 1;
            if (aBatch)
                return a.MeshKey != b.MeshKey ? a.MeshKey.CompareTo(b.MeshKey) : a.Index.CompareTo(b.Index);
            if (a.MeshKey != b.MeshKey)
                return a.MeshKey.CompareTo(b.MeshKey);
            if (a.MaterialKey != b.MaterialKey)
                return a.MaterialKey.CompareTo(b.MaterialKey);
            return a.Mirrored.CompareTo(b.Mirrored);
        }
    }

    /// <summary>By queue, then sorting order, then far to near along the view.</summary>
    private static class TransparentOrder
    {
        public static readonly Comparison<TransparentItem> Compare = Order;

        private static int Order(TransparentItem a, TransparentItem b)
        {
            if (a.Queue != b.Queue)
                return a.Queue.CompareTo(b.Queue);
            if (a.Order != b.Order)
                return a.Order.CompareTo(b.Order);
            return b.Depth.CompareTo(a.Depth);
        }
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineMesh = Defuse.Engine.Rendering.Mesh;
using EngineTexture = Defuse.Engine.Rendering.Texture;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes and textures on first use and again when their version changes, and the merged
/// static batches with their vertex colours. Textures remember how they wrap, so a material that tiles its
/// texture and an interface image that must not can share one. What has not been drawn for a while (the
/// last scene's meshes, an image from the web) is let go by <see cref="Sweep"/>.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>Frames a mesh or texture may go unused before it is unloaded.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _idleMeshes = [];
    private readonly List<EngineTexture> _idleTextures = [];
    private int _frame;

    public GpuResources()
    {
        SoftDot = EngineTexture.Generate(64, 64, static (u, v) =>
        {
            var d = MathF.Min(1f, Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f);
            var a = 1f - d * d * (3f - 2f * d);
            return new EngineColor(1f, 1f, 1f, a * a);
        }, "soft-dot");
    }

    /// <summary>The interface painter, which registers itself: the 3D pass draws world-space canvases through it.</summary>
    public InterfacePainter? Interface { get; set; }

    /// <summary>A white dot fading out to its edge: particles with no texture of their own.</summary>
    public EngineTexture SoftDot { get; }

    public Raylib_cs.Mesh Mesh(EngineMesh mesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version == mesh.Version)
                return entry.Gpu;
            UnloadMesh(entry.Gpu);
            entry = new MeshEntry(Upload(mesh, null), mesh.Version, _frame);
            return entry.Gpu;
        }
        var gpu = Upload(mesh, null);
        _meshes[mesh] = new MeshEntry(gpu, mesh.Version, _frame);
        return gpu;
    }

    /// <summary>Counts a frame and unloads what has gone unused for <see cref="IdleFrames"/>; call once a frame.</summary>
    public void Sweep()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        // Queued vertices may still name a texture about to go.
        Rlgl.DrawRenderBatchActive();
        foreach (var (mesh, entry) in _meshes)
            if (_frame - entry.LastUsed > IdleFrames)
                _idleMeshes.Add(mesh);
        foreach (var mesh in _idleMeshes)
        {
            UnloadMesh(_meshes[mesh].Gpu);
            _meshes.Remove(mesh);
        }
        _idleMeshes.Clear();
        foreach (var (texture, entry) in _textures)
            if (_frame - entry.LastUsed > IdleFrames && !ReferenceEquals(texture, SoftDot))
                _idleTextures.Add(texture);
        foreach (var texture in _idleTextures)
        {
            UnloadTexture(_textures[texture].Gpu);
            _textures.Remove(texture);
        }
        _idleTextures.Clear();
    }

    /// <summary>Uploads a merged batch; the caller owns the result and unloads it with <see cref="Release"/>.</summary>
    public static Raylib_cs.Mesh UploadBatch(StaticBatch batch) => Upload(batch.Mesh, batch.VertexColors);

    /// <summary>Sends a batch's repainted vertex colours.</summary>
    public static void UpdateBatchColors(Raylib_cs.Mesh gpu, StaticBatch batch)
    {
        if (batch.VertexColors is not { } colors || gpu.Colors == null)
            return;
        var mesh = batch.Mesh;
        var indexed = mesh.Positions.Length < 65536;
        var bytes = gpu.ColorsAs<byte>();
        if (indexed)
        {
            for (var i = 0; i < colors.Length; i++)
                Write(bytes, i, colors[i]);
        }
        else
        {
            for (var i = 0; i < mesh.Indices.Length; i++)
                Write(bytes, i, colors[mesh.Indices[i]]);
        }
        UpdateMeshBuffer(gpu, 3, gpu.Colors, gpu.VertexCount * 4, 0);
    }

    public static void Release(Raylib_cs.Mesh gpu) => UnloadMesh(gpu);

    /// <summary>The texture on the GPU, set to repeat (for materials that tile it) or to stop at its edges.</summary>
    public Texture2D Texture(EngineTexture texture, bool repeat = false)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot))
            slot.LastUsed = _frame;
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry(Load(texture), texture.Version, texture.Smooth, repeat) { LastUsed = _frame };
            SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            _textures[texture] = entry;
            return entry.Gpu;
        }
        if (entry.Version == texture.Version && entry.Smooth == texture.Smooth && entry.Repeat == repeat)
            return entry.Gpu;
        // Sampling state is read when the batch is drawn: send what is queued before changing it.
        Rlgl.DrawRenderBatchActive();
        if (entry.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels)
                UpdateTexture(entry.Gpu, p);
        }
        if (entry.Smooth != texture.Smooth)
            SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        if (entry.Repeat != repeat)
            SetTextureWrap(entry.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _textures[texture] = new TextureEntry(entry.Gpu, texture.Version, texture.Smooth, repeat) { LastUsed = _frame };
        return entry.Gpu;
    }

    private static Texture2D Load(EngineTexture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return LoadTextureFromImage(image);
        }
    }

    /// <summary>Uploads non-indexed when the mesh is too big for 16-bit indices.</summary>
    private static Raylib_cs.Mesh Upload(EngineMesh mesh, EngineColor[]? colors)
    {
        var indexed = mesh.Positions.Length < 65536;
        var vertexCount = indexed ? mesh.Positions.Length : mesh.Indices.Length;
        var m = new Raylib_cs.Mesh(vertexCount, mesh.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors is not null)
            m.AllocColors();
        var positions = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        var bytes = colors is null ? default : m.ColorsAs<byte>();
        if (indexed)
        {
            mesh.Positions.CopyTo(positions);
            mesh.Normals.CopyTo(normals);
            mesh.Uvs.CopyTo(uvs);
            if (colors is not null)
                for (var i = 0; i < colors.Length; i++)
                    Write(bytes, i, colors[i]);
            m.AllocIndices();
            var indices = m.IndicesAs<ushort>();
            for (var i = 0; i < mesh.Indices.Length; i++)
                indices[i] = (ushort)mesh.Indices[i];
        }
        else
        {
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                var v = mesh.Indices[i];
                positions[i] = mesh.Positions[v];
                normals[i] = mesh.Normals[v];
                uvs[i] = mesh.Uvs[v];
                if (colors is not null)
                    Write(bytes, i, colors[v]);
            }
        }
        // Dynamic buffers, so that recolouring a batch can rewrite its colours in place.
        UploadMesh(ref m, colors is not null);
        return m;
    }

    private static void Write(Span<byte> rgba, int vertex, EngineColor c)
    {
        rgba[vertex * 4] = c.R8;
        rgba[vertex * 4 + 1] = c.G8;
        rgba[vertex * 4 + 2] = c.B8;
        rgba[vertex * 4 + 3] = c.A8;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
            UnloadMesh(entry.Gpu);
        foreach (var entry in _textures.Values)
            UnloadTexture(entry.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }

    private record struct MeshEntry(Raylib_cs.Mesh Gpu, int Version, int LastUsed);

    private record struct TextureEntry(Texture2D Gpu, int Version, bool Smooth, bool Repeat)
    {
        public int LastUsed;
    }
}

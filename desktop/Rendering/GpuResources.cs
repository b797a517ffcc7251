using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Defuse.Engine.Rendering.Mesh;
using EngineTexture = Defuse.Engine.Rendering.Texture;

namespace Defuse.Desktop.Rendering;

/// <summary>Uploads engine meshes and textures on first use and again when their version changes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, (Raylib_cs.Mesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
            return entry.Gpu;
        if (_meshes.ContainsKey(mesh))
            UnloadMesh(entry.Gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    public Texture2D Texture(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
                return entry.Gpu;
            fixed (byte* p = texture.Pixels)
                UpdateTexture(entry.Gpu, p);
            _textures[texture] = (entry.Gpu, texture.Version);
            return entry.Gpu;
        }
        Texture2D gpu;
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
            gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Clamp);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>Uploads non-indexed when the mesh is too big for 16-bit indices.</summary>
    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        var indexed = mesh.Positions.Length < 65536;
        var vertexCount = indexed ? mesh.Positions.Length : mesh.Indices.Length;
        var m = new Raylib_cs.Mesh(vertexCount, mesh.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        var positions = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var uvs = m.TexCoordsAs<Vector2>();
        if (indexed)
        {
            mesh.Positions.CopyTo(positions);
            mesh.Normals.CopyTo(normals);
            mesh.Uvs.CopyTo(uvs);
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
            }
        }
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values)
            UnloadMesh(gpu);
        foreach (var (gpu, _) in _textures.Values)
            UnloadTexture(gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}

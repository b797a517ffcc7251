using static Raylib_cs.Raylib;
using EngineMaterial = Defuse.Engine.Rendering.Material;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// The GPU side of the frame's <see cref="DynamicBatch"/>es: buffers made once at full size and rewritten in place,
/// each at most once a frame (a second camera takes fresh ones, so a buffer is never rewritten while a draw that
/// reads it may still be waiting). Each batch remembers the material whose drawing state it shares.
/// </summary>
internal sealed unsafe class DynamicMeshPool : IDisposable
{
    // Where raylib keeps each vertex stream's buffer in a mesh.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;
    private const int IndexBuffer = 6;

    private readonly List<Entry> _entries = [];

    // Batches taken this frame.
    private int _used;

    /// <summary>Hands every batch back; call once at the start of a frame.</summary>
    public void NewFrame() => _used = 0;

    /// <summary>An empty batch for this frame, drawn with <paramref name="material"/>'s state; its number.</summary>
    public int Take(EngineMaterial material)
    {
        if (_used == _entries.Count)
        {
            var batch = new DynamicBatch();
            _entries.Add(new Entry(batch, Allocate(batch)));
        }
        var entry = _entries[_used];
        entry.Material = material;
        entry.Batch.Clear();
        return _used++;
    }

    public DynamicBatch Batch(int index) => _entries[index].Batch;

    public EngineMaterial Material(int index) => _entries[index].Material!;

    /// <summary>Sends the batch's vertices and draws them with the shader and surface already set on <paramref name="material"/>.</summary>
    public void Draw(int index, Raylib_cs.Material material)
    {
        var entry = _entries[index];
        var batch = entry.Batch;
        if (batch.IndexCount == 0)
            return;
        var mesh = entry.Gpu;
        var vertices = batch.VertexCount;
        fixed (Vector3* p = batch.Positions)
            UpdateMeshBuffer(mesh, PositionBuffer, p, vertices * sizeof(Vector3), 0);
        fixed (Vector3* n = batch.Normals)
            UpdateMeshBuffer(mesh, NormalBuffer, n, vertices * sizeof(Vector3), 0);
        fixed (Vector2* uv = batch.Uvs)
            UpdateMeshBuffer(mesh, TexCoordBuffer, uv, vertices * sizeof(Vector2), 0);
        fixed (uint* c = batch.Colors)
            UpdateMeshBuffer(mesh, ColorBuffer, c, vertices * sizeof(uint), 0);
        fixed (ushort* i = batch.Indices)
            UpdateMeshBuffer(mesh, IndexBuffer, i, batch.IndexCount * sizeof(ushort), 0);
        // Only the part in use is drawn: the copy's counts say how much.
        mesh.VertexCount = vertices;
        mesh.TriangleCount = batch.IndexCount / 3;
        DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    /// <summary>GPU buffers with room for all the batch can hold.</summary>
    private static Raylib_cs.Mesh Allocate(DynamicBatch batch)
    {
        var m = new Raylib_cs.Mesh(batch.MaxVertices, batch.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        UploadMesh(ref m, true);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in _entries)
            UnloadMesh(e.Gpu);
        _entries.Clear();
    }

    private sealed class Entry(DynamicBatch batch, Raylib_cs.Mesh gpu)
    {
        public DynamicBatch Batch { get; } = batch;

        public Raylib_cs.Mesh Gpu { get; } = gpu;

        public EngineMaterial? Material { get; set; }
    }
}

namespace Defuse.Engine.Rendering;

/// <summary>
/// Small moving meshes gathered afresh each frame into one world-space vertex list, so that a host draws a crowd of
/// parts (a soldier is a few dozen boxes and rounds under animated bones) with one call instead of one call each.
/// A driver that shades vertices on the CPU pays far more for a draw call than for the few hundred vertices of a
/// part, so moving the vertices here is the cheaper side. Each part's colour goes into its vertices, and a mirrored
/// placement gets its winding turned back, as in <see cref="StaticGeometry"/>. Indices are 16-bit: a batch holds at
/// most <see cref="MaxVertices"/> vertices, and <see cref="TryAppend"/> says when it is full. Appending allocates
/// nothing.
/// </summary>
public sealed class DynamicBatch
{
    public const int DefaultMaxVertices = 16384;

    /// <summary>Index room for each vertex of room: a box has 1.5 indices a vertex, a finely cut ball about 6.</summary>
    private const int IndicesPerVertex = 6;

    public DynamicBatch(int maxVertices = DefaultMaxVertices)
    {
        MaxVertices = Math.Clamp(maxVertices, 3, ushort.MaxValue + 1);
        Positions = new Vector3[MaxVertices];
        Normals = new Vector3[MaxVertices];
        Uvs = new Vector2[MaxVertices];
        Colors = new uint[MaxVertices];
        Indices = new ushort[MaxVertices * IndicesPerVertex];
    }

    public int MaxVertices { get; }

    /// <summary>World-space positions; the first <see cref="VertexCount"/> are in use.</summary>
    public Vector3[] Positions { get; }

    /// <summary>World-space unit normals.</summary>
    public Vector3[] Normals { get; }

    /// <summary>The meshes' own texture coordinates, unchanged.</summary>
    public Vector2[] Uvs { get; }

    /// <summary>Each vertex's colour as four bytes, red first in memory.</summary>
    public uint[] Colors { get; }

    /// <summary>Triangles over the batch's vertices, counter-clockwise seen from outside; the first <see cref="IndexCount"/> are in use.</summary>
    public ushort[] Indices { get; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Parts appended since the last <see cref="Clear"/>.</summary>
    public int PartCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        PartCount = 0;
    }

    /// <summary>Adds the mesh placed by <paramref name="transform"/> and coloured <paramref name="color"/>; false (and nothing added) when it does not fit.</summary>
    public bool TryAppend(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        if (VertexCount + positions.Length > MaxVertices || IndexCount + indices.Length > Indices.Length)
            return false;

        var first = VertexCount;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        var rgba = (uint)color.R8 | (uint)color.G8 << 8 | (uint)color.B8 << 16 | (uint)color.A8 << 24;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        for (var i = 0; i < positions.Length; i++)
        {
            Positions[first + i] = Vector3.Transform(positions[i], transform);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var length = n.LengthSquared();
            Normals[first + i] = length > 1e-12f ? n * (1f / MathF.Sqrt(length)) : MathUtil.WorldUp;
        }
        uvs.CopyTo(Uvs.AsSpan(first));
        Colors.AsSpan(first, positions.Length).Fill(rgba);

        var mirrored = transform.GetDeterminant() < 0f;
        var at = IndexCount;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            Indices[at++] = (ushort)(first + indices[i]);
            Indices[at++] = (ushort)(first + indices[mirrored ? i + 2 : i + 1]);
            Indices[at++] = (ushort)(first + indices[mirrored ? i + 1 : i + 2]);
        }
        VertexCount += positions.Length;
        IndexCount = at;
        PartCount++;
        return true;
    }
}

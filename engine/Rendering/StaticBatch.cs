namespace Defuse.Engine.Rendering;

/// <summary>
/// Static level geometry merged into one mesh in world space, drawn with one call. A batch of untextured
/// materials carries each source's colour in <see cref="VertexColors"/> (and is drawn white), so boxes of
/// many colours share it; a textured batch holds one material, whose colour and texture placement apply
/// when it is drawn.
/// </summary>
public sealed class StaticBatch
{
    internal StaticBatch(Mesh mesh, Color[]? vertexColors, Material material, int layer, int rendererCount)
    {
        Mesh = mesh;
        VertexColors = vertexColors;
        Material = material;
        Layer = layer;
        RendererCount = rendererCount;
    }

    /// <summary>The merged triangles, already in world space.</summary>
    public Mesh Mesh { get; }

    /// <summary>One colour a vertex for a batch of untextured materials; null for a textured batch.</summary>
    public Color[]? VertexColors { get; }

    /// <summary>Counts changes to <see cref="VertexColors"/> made in place when a source's colour changes.</summary>
    public int ColorVersion { get; internal set; }

    /// <summary>How the batch is drawn: the one material of a textured batch, the first source's of an untextured one.</summary>
    public Material Material { get; }

    public bool UsesVertexColors => VertexColors is not null;

    /// <summary>The sources' layer, for cameras' culling masks.</summary>
    public int Layer { get; }

    public int RendererCount { get; }

    public int VertexCount => Mesh.Positions.Length;
}

namespace Defuse.Engine.Rendering;

/// <summary>
/// Draws a mesh with one or more materials. A static renderer never moves once the scene is built, so the
/// host may merge it with other static geometry of the same material.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _materials = [new Material("default")];

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>The first material.</summary>
    public Material Material
    {
        get => _materials[0];
        set => _materials = [value];
    }

    /// <summary>The materials in order; the host draws the mesh once with the first and layers the others.</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value.Length > 0 ? value : throw new ArgumentException("A renderer needs at least one material.", nameof(value));
    }

    public bool IsStatic { get; set; }

    internal override void Attached() => SceneObject.Runtime.Set<MeshRenderer>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<MeshRenderer>().Remove(this);
}

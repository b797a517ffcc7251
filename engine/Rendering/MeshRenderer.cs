namespace Defuse.Engine.Rendering;

/// <summary>
/// Draws a mesh with one or more materials. A static renderer never moves once the scene is built, so the
/// host may merge it with other static geometry of the same material.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _materials = [new Material("default")];

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>
    /// A coarser version of <see cref="Mesh"/>, drawn instead of it where the renderer is farther than
    /// <see cref="FarDistance"/> from the camera; null draws <see cref="Mesh"/> at every distance.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Leaves the renderer out of a camera's view while the probe's body is walled off from it; null always draws.</summary>
    public SightProbe? SightProbe { get; set; }

    /// <summary>Metres from the camera beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; } = 15f;

    /// <summary>
    /// A step between <see cref="Mesh"/> and <see cref="FarMesh"/>, drawn from <see cref="MidDistance"/> out to
    /// <see cref="FarDistance"/> (or farther, with no far mesh); null skips the step.
    /// </summary>
    public Mesh? MidMesh { get; set; }

    /// <summary>Metres from the camera beyond which <see cref="MidMesh"/> is drawn.</summary>
    public float MidDistance { get; set; } = 8f;

    /// <summary>The mesh to draw seen from <paramref name="eye"/>: the far one beyond its distance, else the middle one beyond its own.</summary>
    public Mesh MeshSeenFrom(Vector3 eye)
    {
        if (FarMesh is null && MidMesh is null)
            return Mesh;
        var d = Vector3.DistanceSquared(Transform.Position, eye);
        if (FarMesh is { } far && d > FarDistance * FarDistance)
            return far;
        return MidMesh is { } mid && d > MidDistance * MidDistance ? mid : Mesh;
    }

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

    /// <summary>Never moves once the scene is built: the host merges it into a <see cref="StaticBatch"/>.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Where the renderer sits in the host's <see cref="StaticGeometry"/>; -1 when drawn on its own.</summary>
    internal int MergedIndex { get; set; } = -1;

    internal override void Attached() => SceneObject.Runtime.Set<MeshRenderer>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<MeshRenderer>().Remove(this);
}

using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Defuse.Engine.Collision;

/// <summary>
/// Static triangle geometry from a <see cref="Rendering.Mesh"/>, scaled by the object's world scale. It always
/// stands on its own: below a kinematic body it follows the object, below a dynamic one it does not take part
/// in the body's motion (triangles have no volume to give it mass). Ray casts see a triangle only from the side
/// its counter-clockwise winding faces, and a ray exactly along an edge two triangles share can slip between
/// them, so thin walls are safer as boxes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private int _builtVersion = -1;

    public Mesh? Mesh
    {
        get => _mesh;
        set => Set(ref _mesh, value);
    }

    internal override bool WantsOwnBody => true;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override float Volume(Vector3 scale) => 0f;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    /// <summary>True once the mesh's geometry changed since the shapes were built.</summary>
    internal bool MeshChanged => _mesh is not null && _mesh.Version != _builtVersion;

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (_mesh is null)
        {
            SceneObject.Runtime.Log.Warn($"{this}: no mesh set; the collider has no shape.");
            return;
        }
        _builtVersion = _mesh.Version;
        var source = _mesh.Positions;
        var indices = _mesh.Indices;
        if (source.Length == 0 || indices.Length < 3)
        {
            SceneObject.Runtime.Log.Warn($"{this}: mesh '{_mesh.Name}' has no triangles; the collider has no shape.");
            return;
        }
        var vertices = new JVector[source.Length];
        for (var i = 0; i < source.Length; i++)
            vertices[i] = (offset + Vector3.Transform(source[i] * scale, rotation)).ToJitter();
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, indices, true);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            SceneObject.Runtime.Log.Error($"{this}: mesh '{_mesh.Name}' cannot be used for collision: {e.Message}");
            return;
        }
        var count = triangles.Indices.Length;
        for (var i = 0; i < count; i++)
            into.Add(new ColliderTriangleShape(this, triangles, i));
    }
}

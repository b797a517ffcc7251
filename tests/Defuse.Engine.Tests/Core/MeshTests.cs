/*
 * Checks that the triangles of the built-in closed meshes face outwards. The theory passes each
 * primitive's name, which is turned into a mesh whose index list is then read three entries at a
 * time.
 */
namespace Defuse.Engine.Tests.Core;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives => ["cube", "sphere", "cylinder", "capsule"];

    /// <summary>
    /// Names other than the first three give the capsule, so a new entry in Primitives needs its
    /// own arm here.
    /// </summary>
    private static Mesh Named(string name) => name switch
    {
        "cube" => Mesh.Cube,
        "sphere" => Mesh.Sphere,
        "cylinder" => Mesh.Cylinder,
        _ => Mesh.Capsule,
    };

    /// <summary>Back faces are culled, so a triangle wound the wrong way leaves a hole in the model.</summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_wind_every_face_outwards(string name)
    {
        var mesh = Named(name);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (normal.LengthSquared() < 1e-12f)
                continue;
            var centre = (a + b + c) / 3f;
            // The centroid serves as the outward direction, which works for convex solids centred
            // on the origin.
            Assert.True(Vector3.Dot(normal, centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
    }
}

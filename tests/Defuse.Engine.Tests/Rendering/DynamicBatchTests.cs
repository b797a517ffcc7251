/*
 * Checks a batch that copies several meshes, already transformed and coloured, into one shared set
 * of vertex and index arrays. TryAppend adds a part or refuses it, and Clear empties the batch for
 * reuse. The tests cover winding and normals under awkward transforms, the offsets and colours of
 * a second part, the vertex limit, and a transform that cannot be inverted.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class DynamicBatchTests
{
    /// <summary>
    /// The two mirrored entries have a negative determinant (2 * -0.5 * 1 = -1 for the last), which
    /// reverses the winding of a triangle unless the batch swaps its corners back. Matrices apply
    /// from left to right: scale, then turn, then move.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(3f, -2f, 5f) },
        { "turned and stretched", Matrix4x4.CreateScale(0.2f, 1.5f, 0.4f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(1f, 2f, 3f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.5f) },
        { "mirrored and stretched", Matrix4x4.CreateScale(2f, -0.5f, 1f) * Matrix4x4.CreateTranslation(0f, 4f, 0f) },
    };

    /// <summary>
    /// Every triangle of a closed shape placed anywhere must still face outwards by its winding, and its vertex normals
    /// must agree: a wrong winding is culled away, a wrong normal lights the part from inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_parts_keep_their_faces_and_normals_outwards(string placement, Matrix4x4 transform)
    {
        var batch = new DynamicBatch();
        foreach (var mesh in new[] { Mesh.Cube, Mesh.Sphere })
        {
            batch.Clear();
            Assert.True(batch.TryAppend(mesh, transform, Color.White), placement);
            var centre = Vector3.Transform(Vector3.Zero, transform);
            for (var i = 0; i < batch.IndexCount; i += 3)
            {
                var (a, b, c) = (batch.Positions[batch.Indices[i]], batch.Positions[batch.Indices[i + 1]], batch.Positions[batch.Indices[i + 2]]);
                // The cross product points to the side from which a, b, c run counter-clockwise,
                // so its direction shows which way the triangle faces.
                var facing = Vector3.Cross(b - a, c - a);
                if (facing.LengthSquared() < 1e-12f)
                    continue; // the sphere's poles have slivers
                // Cube and sphere are convex and centred on their origin, so the line from the
                // transformed centre to a triangle's middle leads out of the shape.
                var outwards = (a + b + c) / 3f - centre;
                Assert.True(Vector3.Dot(facing, outwards) > 0f, $"{placement}, {mesh.Name}: triangle {i / 3} winds inwards");
                var n = batch.Normals[batch.Indices[i]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, outwards) > 0f, $"{placement}, {mesh.Name}: a normal of triangle {i / 3} points inwards");
            }
        }
    }

    [Fact]
    public void Parts_follow_each_other_with_their_own_colours_and_indices()
    {
        var batch = new DynamicBatch();
        Assert.True(batch.TryAppend(Mesh.Cube, Matrix4x4.Identity, Color.Red));
        Assert.True(batch.TryAppend(Mesh.Cube, Matrix4x4.CreateTranslation(10f, 0f, 0f), new Color(0f, 0f, 1f, 0.5f)));

        var cube = Mesh.Cube;
        Assert.Equal(2, batch.PartCount);
        Assert.Equal(2 * cube.Positions.Length, batch.VertexCount);
        Assert.Equal(2 * cube.Indices.Length, batch.IndexCount);
        // The second part's vertices follow directly after the first's, so its vertex 0 is found
        // at an offset of one cube's vertex count.
        Assert.Equal(cube.Positions[0] + new Vector3(10f, 0f, 0f), batch.Positions[cube.Positions.Length]);
        Assert.Equal(cube.Uvs[3], batch.Uvs[cube.Positions.Length + 3]);
        // Red, then blue at half alpha, as bytes red first.
        Assert.Equal(0xFF0000FFu, batch.Colors[0]);
        // The lowest byte is red and the highest alpha: half alpha is 127.5, rounded up to 0x80,
        // then blue 0xFF, with green and red at 0.
        Assert.Equal(0x80FF0000u, batch.Colors[cube.Positions.Length]);
        // Indices address the whole batch, so those of a later part are raised by the number of
        // vertices before it.
        Assert.Equal(cube.Indices[0] + cube.Positions.Length, batch.Indices[cube.Indices.Length]);
    }

    [Fact]
    public void A_full_batch_refuses_a_part_whole_and_a_cleared_one_takes_it()
    {
        var cube = Mesh.Cube;
        // Room for two cubes and one vertex more: a third cube does not fit, yet a batch that
        // copied vertices until it was full would give itself away in the counts.
        var batch = new DynamicBatch(cube.Positions.Length * 2 + 1);
        Assert.True(batch.TryAppend(cube, Matrix4x4.Identity, Color.White));
        Assert.True(batch.TryAppend(cube, Matrix4x4.Identity, Color.White));

        Assert.False(batch.TryAppend(cube, Matrix4x4.Identity, Color.White));
        Assert.Equal((2, 2 * cube.Positions.Length, 2 * cube.Indices.Length), (batch.PartCount, batch.VertexCount, batch.IndexCount));

        batch.Clear();
        Assert.True(batch.TryAppend(cube, Matrix4x4.Identity, Color.White));
        Assert.Equal(cube.Positions.Length, batch.VertexCount);
    }

    [Fact]
    public void A_part_squashed_flat_still_gets_unit_normals()
    {
        var batch = new DynamicBatch();
        // A scale of 0 in y makes the matrix singular, so normals cannot come from its inverse. A
        // zero-length or not-a-number normal would fail the range check below.
        Assert.True(batch.TryAppend(Mesh.Cube, Matrix4x4.CreateScale(1f, 0f, 1f), Color.White));
        for (var i = 0; i < batch.VertexCount; i++)
            Assert.InRange(batch.Normals[i].Length(), 0.999f, 1.001f);
    }
}

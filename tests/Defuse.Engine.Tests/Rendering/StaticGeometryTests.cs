/*
 * Checks how static mesh renderers are merged into batches, and when those batches are built
 * again. Each test places boxes in a headless scene, passes the host's current renderers to
 * Refresh and inspects the batches that result. Refresh returns true when it rebuilt them and
 * raises Version; a mere change of colour raises only the batch's ColorVersion. Many expected
 * numbers rest on the cube mesh having 24 vertices. A cell size of 0 turns off the cutting into
 * ground squares, so tests about other splits use it.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class StaticGeometryTests
{
    /// <summary>
    /// The defaults give a static cube on layer 0, so a call names only what sets its box apart.
    /// </summary>
    private static MeshRenderer Box(Vector3 at, Material material, bool isStatic = true, int layer = 0, Mesh? mesh = null)
    {
        var o = new SceneObject("Box") { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent(new MeshRenderer { Mesh = mesh ?? Mesh.Cube, Material = material, IsStatic = isStatic });
    }

    /// <summary>
    /// Asked for again before each Refresh, so that boxes added or destroyed since are taken into
    /// account.
    /// </summary>
    private static IReadOnlyList<MeshRenderer> Renderers(HeadlessHost host) => host.Runtime.Set<MeshRenderer>().Items;

    [Fact]
    public void Plain_colours_share_a_batch_while_textures_layers_and_transparency_split()
    {
        using var host = HeadlessHost.StartEmpty();
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var unlit = new Material("unlit", Color.Green) { Lit = false };
        var textured = new Material("tex") { Texture = Texture.Solid(Color.White) };
        var glass = new Material("glass", new Color(1, 1, 1, 0.4f));
        var noDepth = new Material("no depth", Color.Red) { DepthWrite = false };
        var a = Box(Vector3.Zero, red);
        var b = Box(Vector3.UnitX, blue);
        var c = Box(MathUtil.WorldUp, unlit);
        var d = Box(Vector3.UnitZ, textured);
        var e = Box(-Vector3.UnitX, textured);
        var f = Box(-MathUtil.WorldUp, red, layer: 5);
        var g = Box(-Vector3.UnitZ, glass);
        var moving = Box(Vector3.One, red, isStatic: false);
        var h = Box(2f * Vector3.UnitZ, noDepth);

        var geometry = new StaticGeometry(cellSize: 0f);
        Assert.True(geometry.Refresh(Renderers(host)));

        // The four are red with blue, unlit, the two textured boxes, and layer 5. Glass, the
        // material without depth write and the moving box stay out.
        Assert.Equal(4, geometry.Batches.Count);
        var plain = geometry.Batches[0];
        Assert.Equal(2, plain.RendererCount);
        Assert.Equal(48, plain.VertexCount);
        Assert.True(plain.UsesVertexColors);
        Assert.Equal(Color.Red, plain.VertexColors![0]);
        // The first box fills vertices 0 to 23, so 24 is the first of the blue one. Keeping
        // colours in the vertices is what lets two materials share a batch.
        Assert.Equal(Color.Blue, plain.VertexColors[24]);
        // Merged in world space: the second box sits one metre along x.
        Assert.Equal(1.5f, plain.Mesh.Bounds.Max.X, 4);

        Assert.Contains(geometry.Batches, x => x.Material == unlit && x.RendererCount == 1);
        Assert.Contains(geometry.Batches, x => x.Material == textured && x.RendererCount == 2 && !x.UsesVertexColors);
        Assert.Contains(geometry.Batches, x => x.Layer == 5 && x.RendererCount == 1);
        Assert.All([a, b, c, d, e, f], r => Assert.True(StaticGeometry.IsMerged(r)));
        Assert.False(StaticGeometry.IsMerged(g));
        Assert.False(StaticGeometry.IsMerged(h)); // a batch writes depth for all it holds
        Assert.False(StaticGeometry.IsMerged(moving));
    }

    [Fact]
    public void A_group_is_split_to_keep_each_batch_under_the_vertex_limit()
    {
        using var host = HeadlessHost.StartEmpty();
        var stone = new Material("stone", Color.Grey);
        for (var i = 0; i < 7; i++)
            Box(new Vector3(i, 0, 0), stone);
        // A mesh bigger than the limit goes alone (the host draws it without indices).
        var big = Box(new Vector3(0, 5, 0), stone, mesh: Mesh.Sphere);

        // 72 vertices hold three cubes, so seven cubes fill batches of 3, 3 and 1.
        var geometry = new StaticGeometry(maxVertices: 72, cellSize: 0f);
        geometry.Refresh(Renderers(host));

        Assert.True(Mesh.Sphere.Positions.Length > 72);
        Assert.Equal([72, 72, 24, Mesh.Sphere.Positions.Length], geometry.Batches.Select(b => b.VertexCount));
        Assert.All(geometry.Batches.Take(3), b => Assert.Equal(b.VertexCount / 24, b.RendererCount));
        // Being alone in its batch still counts as merged.
        Assert.True(StaticGeometry.IsMerged(big));

        // With the real limit, three thousand boxes (72,000 vertices) take two batches.
        for (var i = 0; i < 3000; i++)
            Box(new Vector3(i % 50, 1 + i / 50, 0), stone);
        var full = new StaticGeometry(cellSize: 0f);
        full.Refresh(Renderers(host));
        Assert.All(full.Batches, b => Assert.True(b.VertexCount <= StaticGeometry.DefaultMaxVertices));
        // The 3000 new boxes, the 7 first ones and the sphere.
        Assert.Equal(3008, full.RendererCount);
        Assert.Equal(2, full.Batches.Count);
    }

    [Fact]
    public void Batches_are_cut_into_ground_squares_so_a_camera_can_skip_those_out_of_view()
    {
        using var host = HeadlessHost.StartEmpty();
        var stone = new Material("stone", Color.Grey);
        for (var i = 0; i < 4; i++)
        {
            // Three groups of four, about 100 metres apart in x or z, each small enough to fit one
            // 32 metre square.
            Box(new Vector3(i, 0, 0), stone);
            Box(new Vector3(100 + i, 0, 0), stone);
            Box(new Vector3(i, 0, -100), stone);
        }

        var cut = new StaticGeometry(cellSize: 32f);
        cut.Refresh(Renderers(host));
        Assert.Equal(3, cut.Batches.Count);
        Assert.All(cut.Batches, b => Assert.Equal(4, b.RendererCount));
        // Box centres 3 metres apart plus half a box at either end span 4 metres; a batch that
        // mixed the groups along x would span over 100.
        Assert.All(cut.Batches, b => Assert.True(b.Mesh.Bounds.Max.X - b.Mesh.Bounds.Min.X < 5f));

        var whole = new StaticGeometry(cellSize: 0f);
        whole.Refresh(Renderers(host));
        Assert.Single(whole.Batches);
    }

    [Fact]
    public void Refresh_rebuilds_only_when_a_static_renderer_comes_goes_or_changes_how_it_is_drawn()
    {
        using var host = HeadlessHost.StartEmpty();
        var red = new Material("red", Color.Red);
        var a = Box(Vector3.Zero, red);
        var b = Box(Vector3.UnitX, red);
        var c = Box(MathUtil.WorldUp, red);
        var geometry = new StaticGeometry();
        geometry.Refresh(Renderers(host));
        // Taken after the first build, as the mark that later versions are compared with.
        var version = geometry.Version;

        Assert.False(geometry.Refresh(Renderers(host)));

        // A colour change repaints the vertices in place.
        var colorVersion = geometry.Batches[0].ColorVersion;
        red.Color = Color.Yellow;
        Assert.False(geometry.Refresh(Renderers(host)));
        Assert.True(geometry.Batches[0].ColorVersion > colorVersion);
        // Vertex 30 lies in the second box (24 to 47), so the repaint reached beyond the first
        // one.
        Assert.Equal(Color.Yellow, geometry.Batches[0].VertexColors![30]);
        Assert.Equal(version, geometry.Version);

        a.SceneObject.SetActive(false);
        Assert.True(geometry.Refresh(Renderers(host)));
        Assert.Equal(2, geometry.RendererCount);
        // A renderer that drops out must lose its merged mark, or it would count as drawn by a
        // batch that no longer holds it.
        Assert.False(StaticGeometry.IsMerged(a));

        a.SceneObject.SetActive(true);
        Assert.True(geometry.Refresh(Renderers(host)));
        Assert.Equal(3, geometry.RendererCount);

        SceneObject.Destroy(b.SceneObject);
        // The step lets the destruction take effect before the renderers are listed again.
        host.Step();
        Assert.True(geometry.Refresh(Renderers(host)));
        Assert.Equal(2, geometry.RendererCount);

        c.Enabled = false;
        Assert.True(geometry.Refresh(Renderers(host)));
        c.Enabled = true;
        // Brings the batches up to date, so that the next true can come only from the new
        // material.
        geometry.Refresh(Renderers(host));

        c.Material = new Material("blue", Color.Blue) { Texture = Texture.Solid(Color.White) };
        Assert.True(geometry.Refresh(Renderers(host)));
        // The textured box can no longer share with the red one, so the two that remain need a
        // batch each.
        Assert.Equal(2, geometry.Batches.Count);

        // Unlike the colour, the lighting is not held in the vertices, so changing it calls for a
        // rebuild.
        red.Lit = false;
        Assert.True(geometry.Refresh(Renderers(host)));

        Box(Vector3.One, red);
        Assert.True(geometry.Refresh(Renderers(host)));
        Assert.Equal(3, geometry.RendererCount);
        Assert.True(geometry.Version > version);
    }

    [Fact]
    public void A_mirrored_placement_keeps_its_faces_pointing_out()
    {
        using var host = HeadlessHost.StartEmpty();
        var box = Box(new Vector3(3, 0, 0), new Material("m", Color.White));
        // A negative scale on one axis reverses the winding of each triangle, so the merge has to
        // turn the index order back.
        box.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var geometry = new StaticGeometry();
        geometry.Refresh(Renderers(host));

        var mesh = geometry.Batches[0].Mesh;
        var centre = new Vector3(3, 0, 0);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var p0 = mesh.Positions[mesh.Indices[i]];
            var p1 = mesh.Positions[mesh.Indices[i + 1]];
            var p2 = mesh.Positions[mesh.Indices[i + 2]];
            // The batch is in world space, so the box's own centre is subtracted. For a box, the
            // way from there to the middle of a triangle points out through its face.
            var outward = (p0 + p1 + p2) / 3f - centre;
            // The cross product follows the order of the indices, so it tests the winding; the
            // normals are stored apart and could be wrong on their own.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], outward) > 0f, $"triangle {i / 3}'s normal faces inwards");
        }
    }
}

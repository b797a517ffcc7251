/*
 * Holds the vertex and index arrays of a shape and generates the basic ones. Each shape method
 * feeds a MeshBuilder, whose Build calls the constructor to check array lengths and measure the
 * bounds. The sphere and capsule lay their vertices out in rings for AddGrid to join, the cube,
 * plane and quad go through AddQuad, and the cylinder winds its own triangles. After an array is
 * edited in place, Changed must be called so that Bounds and Version follow.
 */
namespace Defuse.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and indices (counter-clockwise seen from
/// outside). Primitives are made here once and shared; hosts upload a mesh when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>
    /// Filled on first read and then handed to every caller, so editing a basic shape's arrays
    /// alters it for all its users.
    /// </summary>
    private static Mesh? _cube, _sphere, _cylinder, _capsule, _plane, _quad;

    /// <summary>
    /// Keeps the given arrays without copying them, so later writes by the caller reach the mesh.
    /// Indices must run from 0 to positions.Length - 1.
    /// </summary>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': every vertex needs a position, a normal and a texture coordinate.");
        // MeshBuilder.Append copies indices one by one, so a stray one would shift the corners of
        // the triangles appended after it.
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': indices must come in threes.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>
    /// Bounds is refreshed before Version goes up, so a host that sees the new number finds the
    /// matching box.
    /// </summary>
    public void Changed()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Cube => _cube ??= MakeCube();

    /// <summary>A sphere of radius 0.5.</summary>
    public static Mesh Sphere => _sphere ??= CreateSphere(0.5f, 24, 16);

    /// <summary>A cylinder of radius 0.5 and height 2 centred on the origin, along y.</summary>
    public static Mesh Cylinder => _cylinder ??= CreateCylinder(0.5f, 2f, 24);

    /// <summary>A capsule of radius 0.5 and total height 2 centred on the origin, along y.</summary>
    public static Mesh Capsule => _capsule ??= CreateCapsule(0.5f, 2f, 24, 8);

    /// <summary>A 10 x 10 plane in x and z facing up.</summary>
    public static Mesh Plane => _plane ??= MakePlane(10f);

    /// <summary>A 1 x 1 square in x and y facing +z.</summary>
    public static Mesh Quad => _quad ??= MakeQuad();

    private static (Vector3, Vector3) ComputeBounds(Vector3[] positions)
    {
        // An empty mesh has no first point to start from, so it gets a zero-size box at the
        // origin.
        if (positions.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, because a corner shared by three faces
    /// needs three normals.
    /// </summary>
    private static Mesh MakeCube()
    {
        var b = new MeshBuilder("cube");
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, MathUtil.WorldUp, -MathUtil.WorldUp, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // u must not be parallel to n, or the cross product below would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : MathUtil.WorldUp;
            // u x v points along n, which makes the corners run counter-clockwise from outside: n
            // = +x and u = +y give v = +z.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            b.AddQuad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        return b.Build();
    }

    /// <summary>A sphere of <paramref name="slices"/> around and <paramref name="stacks"/> from pole to pole.</summary>
    public static Mesh CreateSphere(float radius, int slices, int stacks)
    {
        var b = new MeshBuilder("sphere");
        for (var i = 0; i <= stacks; i++)
        {
            var phi = MathF.PI * i / stacks;
            // Runs one step past the last slice so the seam has two vertices in one place, with u
            // at 0 and at 1; sharing one would squeeze the texture backwards across the last
            // column.
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)j / slices, (float)i / stacks));
            }
        }
        AddGrid(b, 0, slices, stacks);
        return b.Build();
    }

    /// <summary>A capped cylinder along y of <paramref name="slices"/> around.</summary>
    public static Mesh CreateCylinder(float radius, float height, int slices)
    {
        var b = new MeshBuilder("cylinder");
        var h = height / 2f;
        for (var j = 0; j <= slices; j++)
        {
            var theta = 2f * MathF.PI * j / slices;
            var n = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)j / slices, 0));
            b.AddVertex(n * radius - new Vector3(0, h, 0), n, new Vector2((float)j / slices, 1));
        }
        for (var j = 0; j < slices; j++)
        {
            // Vertices were added in top and bottom pairs, so a is the top of column j and a + 1
            // its bottom.
            var a = j * 2;
            b.AddTriangle(a, a + 2, a + 1);
            b.AddTriangle(a + 1, a + 2, a + 3);
        }
        // The caps repeat the rim points because their normals point along y; sharing the side's
        // vertices would shade the edge as if it were round.
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0, sign, 0);
            var centre = b.AddVertex(n * h, n, new Vector2(0.5f, 0.5f));
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2f * MathF.PI * j / slices;
                b.AddVertex(new Vector3(MathF.Cos(theta) * radius, sign * h, MathF.Sin(theta) * radius), n,
                    new Vector2(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            for (var j = 0; j < slices; j++)
            {
                // Rim points go from +x towards +z, clockwise seen from above, so the top cap
                // swaps two corners to face up.
                if (sign > 0)
                    b.AddTriangle(centre, centre + 2 + j, centre + 1 + j);
                else
                    b.AddTriangle(centre, centre + 1 + j, centre + 2 + j);
            }
        }
        return b.Build();
    }

    /// <summary>A capsule along y, <paramref name="height"/> from end to end, each cap <paramref name="capStacks"/> rows deep.</summary>
    public static Mesh CreateCapsule(float radius, float height, int slices, int capStacks)
    {
        var b = new MeshBuilder("capsule");
        // Half the straight wall: 0.5 for height 2 and radius 0.5. A height under twice the radius
        // gives 0, leaving a sphere of that radius.
        var half = MathF.Max(0f, height / 2f - radius);
        // The extra row is the straight wall. With capStacks 8, rings 8 and 9 both have phi at
        // pi/2 but sit at +half and -half.
        var rows = capStacks * 2 + 1;
        for (var i = 0; i <= rows; i++)
        {
            // Rows 0..capStacks are the top cap, the rest the bottom cap, shifted apart by the cylinder.
            var top = i <= capStacks;
            var phi = top ? MathF.PI / 2f * i / capStacks : MathF.PI / 2f + MathF.PI / 2f * (i - capStacks - 1) / capStacks;
            var offset = top ? half : -half;
            for (var j = 0; j <= slices; j++)
            {
                var theta = 2f * MathF.PI * j / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)j / slices, (float)i / rows));
            }
        }
        AddGrid(b, 0, slices, rows);
        return b.Build();
    }

    /// <summary>
    /// Joins rings of slices + 1 vertices, stored top to bottom from index first. It makes two
    /// triangles a cell and needs rows + 1 rings: with 24 slices, i = 1 and j = 2 give a = 27 and c
    /// = 52 below it.
    /// </summary>
    private static void AddGrid(MeshBuilder b, int first, int slices, int rows)
    {
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = first + i * (slices + 1) + j;
                var c = a + slices + 1;
                b.AddTriangle(a, a + 1, c);
                b.AddTriangle(a + 1, c + 1, c);
            }
        }
    }

    private static Mesh MakePlane(float size)
    {
        var b = new MeshBuilder("plane");
        var h = size / 2f;
        b.AddQuad(new(-h, 0, h), new(h, 0, h), new(h, 0, -h), new(-h, 0, -h), MathUtil.WorldUp);
        return b.Build();
    }

    /// <summary>
    /// Has front faces only; Material.DoubleSided is what shows it from behind.
    /// </summary>
    private static Mesh MakeQuad()
    {
        var b = new MeshBuilder("quad");
        b.AddQuad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Vector3.UnitZ);
        return b.Build();
    }
}

using Defuse.Game.Level;

namespace Defuse.Content.Tests.GamePlay;

/// <summary>
/// No two boxes of a map show a face in one plane, facing the same way, over a shared patch: the depth buffer cannot
/// tell such faces apart, and the patch flickers in stripes as the view moves (a deck's top and its edge trim did).
/// </summary>
public sealed class CoplanarFacesTests
{
    /// <summary>
    /// Faces closer than this are one plane. The depth buffer tells faces apart to about a millimetre at 30 m and three
    /// at 50 m, the longest hall, so the maps keep overlapping faces at least 4 mm apart.
    /// </summary>
    private const float SamePlane = 0.002f;

    /// <summary>Overlaps narrower than this are boxes meeting edge to edge or a hair over, not a shared surface.</summary>
    private const float Sliver = 0.01f;

    private sealed record Face(string Owner, int Box, Vector3 Normal, float Offset, Vector3[] Corners);

    /// <summary>The six faces of a unit cube drawn under <paramref name="toWorld"/>, in the world.</summary>
    private static IEnumerable<Face> FacesOf(string owner, int box, Matrix4x4 toWorld)
    {
        Vector3[] axes = [Vector3.UnitX, MathUtil.WorldUp, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            var u = axes[(a + 1) % 3] * 0.5f;
            var v = axes[(a + 2) % 3] * 0.5f;
            foreach (var sign in new[] { 1f, -1f })
            {
                var c = axes[a] * 0.5f * sign;
                Vector3[] corners = [c - u - v, c + u - v, c + u + v, c - u + v];
                for (var i = 0; i < 4; i++)
                    corners[i] = Vector3.Transform(corners[i], toWorld);
                var normal = Vector3.Normalize(Vector3.TransformNormal(axes[a] * sign, toWorld));
                // A non-uniform scale bends TransformNormal's answer; the corners say which way the face really looks.
                var across = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]));
                normal = Vector3.Dot(across, normal) < 0f ? -across : across;
                yield return new Face(owner, box, normal, Vector3.Dot(normal, corners[0]), corners);
            }
        }
    }

    /// <summary>
    /// Pairs of faces of different boxes in one plane, facing the same way, sharing more than a sliver. A face that is
    /// never seen clashes with nothing: one pressed flat against another box (a skirting's end against the wall, a
    /// crate's bottom on the floor) or lying inside one (trim running into a deck).
    /// </summary>
    private static List<string> Clashes(IEnumerable<(string Name, Matrix4x4 ToWorld)> boxes)
    {
        var solids = boxes.ToList();
        var faces = solids.SelectMany((b, i) => FacesOf(b.Name, i, b.ToWorld)).ToList();
        var toLocal = solids.Select(b => Matrix4x4.Invert(b.ToWorld, out var inverse) ? inverse : Matrix4x4.Identity).ToList();
        var buckets = new Dictionary<(int, int, int, int), List<Face>>();
        foreach (var face in faces)
        {
            var key = Key(face.Normal, face.Offset);
            if (!buckets.TryGetValue(key, out var list))
                buckets[key] = list = [];
            list.Add(face);
        }
        IEnumerable<Face> Near(Vector3 normal, float offset)
        {
            var (x, y, z, slot) = Key(normal, offset);
            for (var s = slot - 1; s <= slot + 1; s++)
                if (buckets.TryGetValue((x, y, z, s), out var near))
                    foreach (var f in near)
                        if (Vector3.Dot(f.Normal, normal) > 0.9999f && MathF.Abs(f.Offset - offset) <= SamePlane)
                            yield return f;
        }
        bool Pressed(Face f) => Near(-f.Normal, -f.Offset).Any(o => o.Box != f.Box && Shared(f, o, out var area, out _) > 0f && area >= Area(f) * 0.99f);
        // A point inside a third box, short of its face that looks the same way (which would be a clash, not a cover).
        bool InOther(Vector3 point, Face a, Face b)
        {
            for (var i = 0; i < solids.Count; i++)
            {
                if (i == a.Box || i == b.Box || !Inside(Vector3.Transform(point, toLocal[i]), solids[i].ToWorld))
                    continue;
                if (!FacesOf("", i, solids[i].ToWorld).Any(o => Vector3.Dot(o.Normal, a.Normal) > 0.9999f && MathF.Abs(o.Offset - a.Offset) <= SamePlane))
                    return true;
            }
            return false;
        }
        var pressed = new Dictionary<Face, bool>();
        bool Hidden(Face f) => pressed.TryGetValue(f, out var h) ? h : pressed[f] = Pressed(f);

        var clashes = new List<string>();
        foreach (var face in faces)
        {
            foreach (var other in Near(face.Normal, face.Offset))
            {
                // Each pair once, from its later face.
                if (other.Box >= face.Box || Shared(face, other, out var area, out var patch) <= Sliver || Hidden(face) || Hidden(other))
                    continue;
                // Trim running into a deck, or the meeting edges of two decks: the shared patch lies within solid boxes.
                if (patch.All(p => InOther(p, face, other)))
                    continue;
                clashes.Add($"{other.Owner} and {face.Owner} share {area:F3} m² facing {face.Normal:F2} at {Centre(face):F2}");
            }
        }
        return clashes;
    }

    /// <summary>Whether a point in a unit box's own space lies in the box, give or take a millimetre in the world.</summary>
    private static bool Inside(Vector3 p, Matrix4x4 toWorld) =>
        MathF.Abs(p.X) <= 0.5f + 0.001f / Scale(toWorld, 0) && MathF.Abs(p.Y) <= 0.5f + 0.001f / Scale(toWorld, 1) && MathF.Abs(p.Z) <= 0.5f + 0.001f / Scale(toWorld, 2);

    private static (int, int, int, int) Key(Vector3 n, float offset) =>
        ((int)MathF.Round(n.X * 200f), (int)MathF.Round(n.Y * 200f), (int)MathF.Round(n.Z * 200f), (int)MathF.Floor(offset / SamePlane));

    private static float Scale(Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static float Area(Face f) => Vector3.Cross(f.Corners[1] - f.Corners[0], f.Corners[3] - f.Corners[0]).Length();

    private static Vector3 Centre(Face f) => (f.Corners[0] + f.Corners[1] + f.Corners[2] + f.Corners[3]) * 0.25f;

    /// <summary>How wide the patch two faces of one plane share is at its narrowest (0 if they share none), and its area.</summary>
    private static float Shared(Face a, Face b, out float area, out List<Vector3> patch)
    {
        patch = [];
        var e1 = Vector3.Normalize(MathF.Abs(a.Normal.Y) < 0.9f ? Vector3.Cross(a.Normal, MathUtil.WorldUp) : Vector3.Cross(a.Normal, Vector3.UnitX));
        var e2 = Vector3.Cross(a.Normal, e1);
        List<Vector2> Flat(Face f)
        {
            var p = f.Corners.Select(c => new Vector2(Vector3.Dot(c, e1), Vector3.Dot(c, e2))).ToList();
            if (SignedArea(p) < 0f)
                p.Reverse();
            return p;
        }
        var shared = Flat(a);
        var clip = Flat(b);
        for (var i = 0; i < clip.Count && shared.Count > 0; i++)
            shared = KeepLeftOf(shared, clip[i], clip[(i + 1) % clip.Count]);
        area = shared.Count < 3 ? 0f : SignedArea(shared);
        if (area <= 0f)
            return 0f;
        patch = shared.Select(p => e1 * p.X + e2 * p.Y + a.Normal * a.Offset).ToList();
        var width = float.MaxValue;
        for (var i = 0; i < shared.Count; i++)
        {
            var from = shared[i];
            var edge = shared[(i + 1) % shared.Count] - from;
            // Clipping leaves repeated corners behind; they have no direction to measure across.
            if (edge.Length() < 1e-5f)
                continue;
            var along = Vector2.Normalize(edge);
            var deepest = shared.Max(p => MathF.Abs(Cross(along, p - from)));
            width = MathF.Min(width, deepest);
        }
        return width;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SignedArea(List<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
            sum += Cross(p[i], p[(i + 1) % p.Count]);
        return sum * 0.5f;
    }

    /// <summary>The part of a convex polygon on the left of the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static List<Vector2> KeepLeftOf(List<Vector2> polygon, Vector2 from, Vector2 to)
    {
        var kept = new List<Vector2>();
        var edge = to - from;
        for (var i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            var sp = Cross(edge, p - from);
            var sq = Cross(edge, q - from);
            if (sp >= 0f)
                kept.Add(p);
            if (sp >= 0f != sq >= 0f)
                kept.Add(p + (q - p) * (sp / (sp - sq)));
        }
        return kept;
    }

    private static (string, Matrix4x4) Box(string name, Vector3 centre, Vector3 size, float yaw = 0f) =>
        (name, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(centre));

    private static readonly (string, Matrix4x4) Deck = Box("deck", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));

    /// <summary>Trim round a deck, <paramref name="drop"/> under its top and 2 cm past its sides, as the maps lay it.</summary>
    private static (string, Matrix4x4) Edge(Vector3 deckCentre, float drop) =>
        Box("edge", deckCentre + new Vector3(0f, 1f - drop - 0.04f, 0f), new Vector3(4.04f, 0.08f, 4.04f));

    private static (string, Matrix4x4)[] Row() =>
        [Deck, Edge(new Vector3(0f, 1f, 0f), 0.005f), Box("deck2", new Vector3(4f, 1f, 0f), new Vector3(4f, 2f, 4f)), Edge(new Vector3(4f, 1f, 0f), 0.005f)];

    public static TheoryData<string, bool> Fixtures => new()
    {
        // A trim slab whose top is the deck's own top: the fault, found.
        { "trim flush with the deck's top", true },
        { "trim 5 mm under the deck's top", false },
        { "two decks side by side, edge to edge", false },
        { "two decks overlapping by 4 mm", false },
        { "two decks at one height overlapping by a metre", true },
        { "a crate turned 45 degrees, its top flush with another's", true },
        { "a cap on a wall: bottom on the wall's top, facing the other way", false },
        // Where two decks meet, each one's trim runs into the other under its top, and the ends of the overlap into the
        // walls either side: nothing of it shows. In the open its ends show.
        { "the trims of two decks in a row between walls, overlapping inside them", false },
        { "the trims of two decks in a row in the open", true },
        // In the corner of an L the overlap of the two trims is out in the open.
        { "the trims of two decks in an L overlapping in its corner", true },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_search_finds_flush_overlaps_and_leaves_edges_slivers_offsets_and_hidden_faces_alone(string fixture, bool clash)
    {
        (string, Matrix4x4)[] boxes = fixture switch
        {
            "trim flush with the deck's top" => [Deck, Edge(new Vector3(0f, 1f, 0f), 0f)],
            "trim 5 mm under the deck's top" => [Deck, Edge(new Vector3(0f, 1f, 0f), 0.005f)],
            "two decks side by side, edge to edge" => [Deck, Box("deck2", new Vector3(4f, 1f, 0f), new Vector3(4f, 2f, 4f))],
            "two decks overlapping by 4 mm" => [Deck, Box("deck2", new Vector3(3.996f, 1f, 0f), new Vector3(4f, 2f, 4f))],
            "two decks at one height overlapping by a metre" => [Deck, Box("deck2", new Vector3(3f, 1f, 0f), new Vector3(4f, 2f, 4f))],
            "a crate turned 45 degrees, its top flush with another's" => [Deck, Box("crate", new Vector3(1.5f, 1f, 1.5f), new Vector3(1.2f, 2f, 1.2f), 45f)],
            "a cap on a wall: bottom on the wall's top, facing the other way" => [Deck, Box("cap", new Vector3(0f, 2.03f, 0f), new Vector3(4.04f, 0.06f, 4.04f))],
            "the trims of two decks in a row between walls, overlapping inside them" =>
                [.. Row(), Box("wall", new Vector3(2f, 2f, -2.25f), new Vector3(10f, 4f, 0.5f)), Box("wall", new Vector3(2f, 2f, 2.25f), new Vector3(10f, 4f, 0.5f))],
            "the trims of two decks in a row in the open" => Row(),
            _ => [Deck, Edge(new Vector3(0f, 1f, 0f), 0.005f), Box("deck2", new Vector3(4f, 1f, 4f), new Vector3(4f, 2f, 4f)), Edge(new Vector3(4f, 1f, 4f), 0.005f),
                Box("deck3", new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 4f)), Edge(new Vector3(0f, 1f, 4f), 0.005f)],
        };

        var found = Clashes(boxes);

        Assert.True(clash == found.Count > 0, string.Join("\n", found));
    }

    [Theory]
    [MemberData(nameof(LevelMapTests.EveryLevel), MemberType = typeof(LevelMapTests))]
    public void No_two_boxes_of_a_map_share_a_face_in_one_plane(int mode, int level)
    {
        using var game = GamePlaySceneTests.Play(mode, level);
        var setup = Game_Controller.Static!;
        var boxes = new[] { setup.environments[level - 1], setup.LPlay[level - 1] }
            .SelectMany(root => root.GetComponentsInChildren<MeshRenderer>())
            .Where(r => r.IsStatic && r.Mesh == Mesh.Cube)
            .Select(r => ($"{r.SceneObject.Transform.Parent?.SceneObject.Name}/{r.SceneObject.Name}", r.Transform.LocalToWorld))
            .ToList();
        Assert.True(boxes.Count > 50, $"only {boxes.Count} boxes in the map");

        var clashes = Clashes(boxes);

        Assert.True(clashes.Count == 0, $"mode {mode} level {level}: {clashes.Count} flush overlaps\n" + string.Join("\n", clashes.Take(40)));
    }
}

namespace Defuse.Engine.Rendering;

/// <summary>
/// Merges the visible static mesh renderers into a few <see cref="StaticBatch"/>es, grouped by how they
/// are drawn: untextured materials by lighting, sidedness, render queue and layer (their colours go into the
/// vertices); textured ones by material and layer. A batch holds at most <see cref="MaxVertices"/> vertices
/// (16-bit indices), so a big group is split. Renderers with a see-through material stay out, to be sorted
/// with the other transparent things. A host calls <see cref="Refresh"/> before drawing: it rebuilds when a
/// static renderer appears, goes (destroyed, deactivated, disabled) or changes its mesh or materials, and
/// recolours in place when only a colour changed.
/// </summary>
public sealed class StaticGeometry(int maxVertices = StaticGeometry.DefaultMaxVertices, float cellSize = StaticGeometry.DefaultCellSize)
{
    public const int DefaultMaxVertices = 65535;

    public const float DefaultCellSize = 32f;

    private readonly List<StaticBatch> _batches = [];
    private readonly List<Entry> _entries = [];
    private readonly List<Slot> _slots = [];

    public int MaxVertices { get; } = Math.Max(3, maxVertices);

    /// <summary>The side of the ground squares batches are cut into; 0 or less for no cutting.</summary>
    public float CellSize { get; } = float.IsFinite(cellSize) ? cellSize : 0f;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Counts rebuilds; a host re-uploads its batches when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Renderers merged into the batches.</summary>
    public int RendererCount => _entries.Count;

    /// <summary>Whether the renderer is drawn through a batch (so a host skips it when drawing one by one).</summary>
    public static bool IsMerged(MeshRenderer renderer) => renderer.MergedIndex >= 0;

    /// <summary>Whether a renderer belongs in a batch: static, visible, every material opaque and writing depth.</summary>
    public static bool Qualifies(MeshRenderer r)
    {
        if (!r.IsStatic || !r.IsVisible || r.Mesh.Positions.Length == 0)
            return false;
        foreach (var m in r.Materials)
            if (m.IsTransparent || !m.WritesDepth)
                return false;
        return true;
    }

    /// <summary>Brings the batches up to date with the renderers; true when they were rebuilt.</summary>
    public bool Refresh(IReadOnlyList<MeshRenderer> renderers)
    {
        var dirty = false;
        var merged = 0;
        for (var i = 0; i < renderers.Count && !dirty; i++)
        {
            var r = renderers[i];
            var index = r.MergedIndex;
            var qualifies = Qualifies(r);
            if (index < 0 || index >= _entries.Count || _entries[index].Renderer != r)
            {
                dirty = qualifies;
                continue;
            }
            merged++;
            dirty = !qualifies || !StillMatches(_entries[index]);
        }
        if (!dirty && merged == _entries.Count)
            return false;
        Rebuild(renderers);
        return true;
    }

    /// <summary>Merges the qualifying renderers from scratch.</summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (var e in _entries)
            e.Renderer.MergedIndex = -1;
        _entries.Clear();
        _slots.Clear();
        _batches.Clear();
        Version++;

        // Groups in order of first appearance, so a rebuild of the same scene gives the same batches.
        var groups = new Dictionary<Key, List<(MeshRenderer Renderer, int Slot)>>();
        var order = new List<Key>();
        foreach (var r in renderers)
        {
            if (!Qualifies(r))
                continue;
            r.MergedIndex = _entries.Count;
            var materials = r.Materials;
            _entries.Add(new Entry(r, r.Mesh, r.Mesh.Version, materials, _slots.Count));
            foreach (var m in materials)
            {
                var key = KeyOf(m, r.SceneObject.Layer);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = [];
                    order.Add(key);
                }
                list.Add((r, _slots.Count));
                _slots.Add(new Slot(m, StateOf(m)));
            }
        }
        foreach (var key in order)
            BuildGroup(key, groups[key]);
    }

    private void BuildGroup(Key key, List<(MeshRenderer Renderer, int Slot)> members)
    {
        if (CellSize > 0f)
            members = [.. members.OrderBy(m => CellOf(m.Renderer))];
        var builder = new Builder(key.Textured is null);
        var first = 0;
        var cell = members.Count > 0 ? CellOf(members[0].Renderer) : 0L;
        for (var i = 0; i < members.Count; i++)
        {
            var mesh = members[i].Renderer.Mesh;
            var memberCell = CellSize > 0f ? CellOf(members[i].Renderer) : 0L;
            if (builder.VertexCount > 0 && (builder.VertexCount + mesh.Positions.Length > MaxVertices || memberCell != cell))
            {
                Finish(builder, key, members, first, i);
                builder = new Builder(key.Textured is null);
                first = i;
            }
            cell = memberCell;
            var slot = _slots[members[i].Slot];
            slot.FirstVertex = builder.VertexCount;
            slot.VertexCount = mesh.Positions.Length;
            _slots[members[i].Slot] = slot;
            builder.Append(mesh, members[i].Renderer.Transform.LocalToWorld, slot.Material.Color);
        }
        if (builder.VertexCount > 0)
            Finish(builder, key, members, first, members.Count);
    }

    /// <summary>The ground square holding the centre of the renderer's bounds.</summary>
    private long CellOf(MeshRenderer r)
    {
        if (CellSize <= 0f)
            return 0L;
        var (min, max) = r.Mesh.Bounds;
        var centre = Vector3.Transform((min + max) * 0.5f, r.Transform.LocalToWorld);
        var x = (long)MathF.Floor(centre.X / CellSize);
        var z = (long)MathF.Floor(centre.Z / CellSize);
        return (x << 32) ^ (z & 0xffffffffL);
    }

    private void Finish(Builder builder, Key key, List<(MeshRenderer Renderer, int Slot)> members, int from, int to)
    {
        var material = _slots[members[from].Slot].Material;
        var mesh = builder.Build($"static {material.Name} #{_batches.Count}");
        var batch = new StaticBatch(mesh, builder.Colors, material, key.Layer, to - from);
        _batches.Add(batch);
        for (var i = from; i < to; i++)
        {
            var slot = _slots[members[i].Slot];
            slot.Batch = batch;
            _slots[members[i].Slot] = slot;
        }
    }

    private bool StillMatches(Entry e)
    {
        var r = e.Renderer;
        if (!ReferenceEquals(r.Mesh, e.Mesh) || r.Mesh.Version != e.MeshVersion || !ReferenceEquals(r.Materials, e.Materials))
            return false;
        for (var i = 0; i < e.Materials.Length; i++)
        {
            var index = e.FirstSlot + i;
            var slot = _slots[index];
            var now = StateOf(slot.Material);
            if (now == slot.State)
                continue;
            // Only the colour of an untextured material changed: repaint its vertices where they are.
            if (slot.Batch?.VertexColors is { } colors && now with { Color = slot.State.Color } == slot.State)
            {
                Array.Fill(colors, now.Color, slot.FirstVertex, slot.VertexCount);
                slot.Batch.ColorVersion++;
                slot.State = now;
                _slots[index] = slot;
                continue;
            }
            return false;
        }
        return true;
    }

    private static Key KeyOf(Material m, int layer) =>
        m.Texture is null ? new Key(null, m.Lit, m.DoubleSided, m.RenderQueue, layer) : new Key(m, m.Lit, m.DoubleSided, m.RenderQueue, layer);

    private static MaterialState StateOf(Material m) =>
        new(m.Texture, m.Lit, m.DoubleSided, m.RenderQueue, m.Blend, m.WritesDepth, m.Texture is null ? m.Color : default);

    private readonly record struct Key(Material? Textured, bool Lit, bool DoubleSided, int Queue, int Layer);

    private readonly record struct MaterialState(Texture? Texture, bool Lit, bool DoubleSided, int Queue, BlendMode Blend, bool DepthWrite, Color Color);

    private sealed record Entry(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Material[] Materials, int FirstSlot);

    private record struct Slot(Material Material, MaterialState State)
    {
        public StaticBatch? Batch;
        public int FirstVertex;
        public int VertexCount;
    }

    /// <summary>Collects world-space triangles; a mirrored placement gets its winding turned back.</summary>
    private sealed class Builder(bool withColors)
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];
        private readonly List<Color>? _colors = withColors ? [] : null;

        public int VertexCount => _positions.Count;

        public Color[]? Colors { get; private set; }

        public void Append(Mesh mesh, Matrix4x4 transform, Color color)
        {
            var first = _positions.Count;
            var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : MathUtil.WorldUp);
                _uvs.Add(mesh.Uvs[i]);
                _colors?.Add(color);
            }
            var mirrored = transform.GetDeterminant() < 0f;
            var indices = mesh.Indices;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                _indices.Add(first + indices[i]);
                _indices.Add(first + indices[mirrored ? i + 2 : i + 1]);
                _indices.Add(first + indices[mirrored ? i + 1 : i + 2]);
            }
        }

        public Mesh Build(string name)
        {
            Colors = _colors is null ? null : [.. _colors];
            return new Mesh(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices]);
        }
    }
}

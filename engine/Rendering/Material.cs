namespace Defuse.Engine.Rendering;

/// <summary>
/// How a surface looks: colour, optional texture placed by <see cref="TextureScale"/> and
/// <see cref="TextureOffset"/>, named float and int properties, shader keywords, a blend and a render queue.
/// Queues from <see cref="TransparentQueue"/> up, see-through colours and additive blends are drawn after
/// opaque things, far to near.
/// </summary>
public sealed class Material(string name, Color color)
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    public const int OverlayQueue = 4000;

    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, int> _ints = [];
    private readonly HashSet<string> _keywords = [];

    public Material(string name) : this(name, Color.White)
    {
    }

    public string Name { get; set; } = name;

    public Color Color { get; set; } = color;

    public Texture? Texture { get; set; }

    /// <summary>Added to the texture coordinates after scaling, in texture widths; a scrolling background moves it every frame.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>How many times the texture repeats across the surface.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Draws the faces turned away from the camera too: for flat cards and open shells.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Lit by the scene's light; an unlit surface shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    public int RenderQueue { get; set; } = OpaqueQueue;

    public bool IsTransparent => RenderQueue >= TransparentQueue || Color.A < 0.999f || Blend == BlendMode.Additive;

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public int GetInt(string property) => _ints.GetValueOrDefault(property);

    public void SetInt(string property, int value) => _ints[property] = value;

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public Material Clone(string? newName = null)
    {
        var m = new Material(newName ?? Name, Color)
        {
            Texture = Texture,
            TextureOffset = TextureOffset,
            TextureScale = TextureScale,
            Blend = Blend,
            DoubleSided = DoubleSided,
            Lit = Lit,
            RenderQueue = RenderQueue,
        };
        foreach (var (k, v) in _floats)
            m._floats[k] = v;
        foreach (var (k, v) in _ints)
            m._ints[k] = v;
        m._keywords.UnionWith(_keywords);
        return m;
    }

    public override string ToString() => Name;
}

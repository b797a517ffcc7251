namespace Defuse.Engine.Rendering;

/// <summary>
/// How a surface looks: colour, optional texture placed by <see cref="TextureScale"/> and
/// <see cref="TextureOffset"/>, named float and int properties, shader keywords, a blend, a depth write and a
/// render queue. Opaque surfaces are drawn first, by queue; then queues from <see cref="TransparentQueue"/> up,
/// see-through colours and additive blends, by queue and far to near.
/// </summary>
/// <remarks>
/// The lit shader reads its blend and depth write from the int properties <see cref="SrcBlendProperty"/>,
/// <see cref="DstBlendProperty"/> and <see cref="ZWriteProperty"/> as well as from <see cref="Blend"/> and
/// <see cref="DepthWrite"/>: they are two views of one setting, so a behaviour that switches a material to
/// transparent through the properties (source alpha and one minus source alpha, no depth write, queue 3000) and
/// back (one and zero, depth write, queue -1) is drawn as it asks. Blend factors use the usual numbering: 0 zero,
/// 1 one, 5 source alpha, 10 one minus source alpha. A destination factor of zero reads as
/// <see cref="BlendMode.Opaque"/>, of one as <see cref="BlendMode.Additive"/>, anything else as
/// <see cref="BlendMode.Alpha"/>. Keywords are kept for code that reads them; they do not change the drawing.
/// </remarks>
public sealed class Material(string name, Color color)
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    public const int OverlayQueue = 4000;

    public const string SrcBlendProperty = "_SrcBlend";
    public const string DstBlendProperty = "_DstBlend";
    public const string ZWriteProperty = "_ZWrite";

    private const int FactorZero = 0;
    private const int FactorOne = 1;
    private const int FactorSrcAlpha = 5;
    private const int FactorOneMinusSrcAlpha = 10;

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

    private BlendMode _blend = BlendMode.Alpha;
    private int _srcBlend = FactorSrcAlpha;
    private int _dstBlend = FactorOneMinusSrcAlpha;
    private int _renderQueue = OpaqueQueue;

    public BlendMode Blend
    {
        get => _blend;
        set
        {
            _blend = value;
            (_srcBlend, _dstBlend) = value switch
            {
                BlendMode.Opaque => (FactorOne, FactorZero),
                BlendMode.Additive => (FactorSrcAlpha, FactorOne),
                _ => (FactorSrcAlpha, FactorOneMinusSrcAlpha),
            };
        }
    }

    /// <summary>
    /// Whether drawing it writes depth. Null (the default) leaves it to the surface: opaque surfaces write depth,
    /// see-through ones do not. A laser beam sets false so it never hides what is behind it.
    /// </summary>
    public bool? DepthWrite { get; set; }

    /// <summary>Whether drawing it writes depth, after <see cref="DepthWrite"/> and the surface's kind.</summary>
    public bool WritesDepth => DepthWrite ?? !IsTransparent;

    /// <summary>Draws the faces turned away from the camera too: for flat cards and open shells.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Lit by the scene's light; an unlit surface shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The order it is drawn in; a negative value means the shader's own queue, <see cref="OpaqueQueue"/>.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set => _renderQueue = value < 0 ? OpaqueQueue : value;
    }

    /// <summary>Drawn after the opaque surfaces, by queue and far to near, without writing depth unless asked.</summary>
    public bool IsTransparent =>
        RenderQueue >= TransparentQueue || Blend == BlendMode.Additive || (Blend == BlendMode.Alpha && Color.A < 0.999f);

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public int GetInt(string property) => property switch
    {
        SrcBlendProperty => _srcBlend,
        DstBlendProperty => _dstBlend,
        ZWriteProperty => WritesDepth ? 1 : 0,
        _ => _ints.GetValueOrDefault(property),
    };

    public void SetInt(string property, int value)
    {
        switch (property)
        {
            case SrcBlendProperty:
                _srcBlend = value;
                _blend = BlendOf(_dstBlend);
                break;
            case DstBlendProperty:
                _dstBlend = value;
                _blend = BlendOf(_dstBlend);
                break;
            case ZWriteProperty:
                DepthWrite = value != 0;
                break;
            default:
                _ints[property] = value;
                break;
        }
    }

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
            DoubleSided = DoubleSided,
            Lit = Lit,
            DepthWrite = DepthWrite,
            _blend = _blend,
            _srcBlend = _srcBlend,
            _dstBlend = _dstBlend,
            _renderQueue = _renderQueue,
        };
        foreach (var (k, v) in _floats)
            m._floats[k] = v;
        foreach (var (k, v) in _ints)
            m._ints[k] = v;
        m._keywords.UnionWith(_keywords);
        return m;
    }

    public override string ToString() => Name;

    private static BlendMode BlendOf(int dstFactor) => dstFactor switch
    {
        FactorZero => BlendMode.Opaque,
        FactorOne => BlendMode.Additive,
        _ => BlendMode.Alpha,
    };
}

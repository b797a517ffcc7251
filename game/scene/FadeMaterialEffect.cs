namespace Defuse.Game.Scene;

/// <summary>
/// Each time it is enabled, its object turns invisible at once, fades in during the fifth second and is drawn
/// opaque again from then on. It works on copies of the renderer's materials, made the first time, so other
/// objects that share those materials keep their look.
/// </summary>
/// <remarks>
/// Besides the blend settings a shader would read, it writes what <see cref="Material"/> itself offers: the render
/// queue (which sorts the object among the see-through things while it fades) and the colour's alpha.
/// </remarks>
public sealed class FadeMaterialEffect : Behaviour
{
    public const float HiddenSeconds = 4f;
    public const float FadeInSeconds = 1f;

    private const string AlphaTest = "_ALPHATEST_ON";
    private const string AlphaBlend = "_ALPHABLEND_ON";
    private const string AlphaPremultiply = "_ALPHAPREMULTIPLY_ON";

    private MeshRenderer? _renderer;
    private Material[] _copies = [];
    private int[] _ownQueues = [];
    private TweenHandle _fade;

    /// <summary>The copies of the renderer's materials this effect fades; empty until it is first enabled.</summary>
    public IReadOnlyList<Material> Materials => _copies;

    protected override void OnEnable()
    {
        // A sequence from an earlier enable may still be pending; a new enable starts over rather than running
        // two sequences whose calls interleave.
        CancelInvoke(VisibleObject);
        CancelInvoke(SetMaterialOpaque);
        _fade.Cancel();
        if (!TakeMaterials())
            return;
        SetMatTransparent();
        _fade = Tween.Fade(SceneObject, 0f, 0.05f);
        Invoke(VisibleObject, HiddenSeconds);
    }

    public void SetMatTransparent()
    {
        foreach (var m in _copies)
        {
            m.SetFloat("_Mode", 2f);
            m.SetInt("_SrcBlend", 5);
            m.SetInt("_DstBlend", 10);
            // A depth-write switch on the material would be set off here, so that faces behind still show.
            m.SetInt("_ZWrite", 0);
            m.DisableKeyword(AlphaTest);
            m.EnableKeyword(AlphaBlend);
            m.DisableKeyword(AlphaPremultiply);
            m.Blend = BlendMode.Alpha;
            m.RenderQueue = Material.TransparentQueue;
        }
    }

    public void VisibleObject()
    {
        _fade.Cancel();
        _fade = Tween.Fade(SceneObject, 1f, FadeInSeconds);
        Invoke(SetMaterialOpaque, FadeInSeconds);
    }

    public void SetMaterialOpaque()
    {
        // The fade-in and this call are due at the same moment; finishing the fade first means the object is never
        // opaque while still a little see-through.
        _fade.Cancel(jumpToEnd: true);
        for (var i = 0; i < _copies.Length; i++)
        {
            var m = _copies[i];
            m.SetInt("_SrcBlend", 1);
            m.SetInt("_DstBlend", 0);
            // A depth-write switch would be set back on here.
            m.SetInt("_ZWrite", 1);
            m.DisableKeyword(AlphaTest);
            m.DisableKeyword(AlphaBlend);
            m.DisableKeyword(AlphaPremultiply);
            // The material's own queue, which for an opaque surface is the opaque one.
            m.RenderQueue = _ownQueues[i];
        }
    }

    private bool TakeMaterials()
    {
        if (_renderer is not null && !_renderer.IsDestroyed)
            return true;
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is null)
        {
            Log.Warn($"{SceneObject.Name}: FadeMaterialEffect needs a mesh renderer on its own object");
            return false;
        }
        var shared = _renderer.Materials;
        _copies = new Material[shared.Length];
        _ownQueues = new int[shared.Length];
        for (var i = 0; i < shared.Length; i++)
        {
            _copies[i] = shared[i].Clone($"{shared[i].Name} (fading)");
            _ownQueues[i] = shared[i].RenderQueue;
        }
        _renderer.Materials = _copies;
        return true;
    }
}

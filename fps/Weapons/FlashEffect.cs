namespace Defuse.Fps.Weapons;

/// <summary>
/// An unlit primitive that shows for a moment and is removed: the framework's muzzle flash and impact puff until
/// particles take over. The material is shared by every flash this effect plays.
/// </summary>
public sealed class FlashEffect : IShotEffect
{
    private readonly Material _material;
    private readonly Prefab _template;

    public FlashEffect(string name, Mesh mesh, Color color, float size, float lifetime)
    {
        Name = name;
        Mesh = mesh;
        Size = float.IsFinite(size) && size > 0f ? size : 0.1f;
        Lifetime = float.IsFinite(lifetime) && lifetime > 0f ? lifetime : 0.05f;
        _material = new Material(name, color) { Lit = false };
        _template = new Prefab(name, Build);
    }

    // A flash lasts a few frames and is a few centimetres across: a ball of 120 triangles looks as round as one of
    // 768, and a fight keeps dozens of them on screen.
    private static readonly Mesh Blob = Mesh.CreateSphere(0.5f, 10, 6);

    /// <summary>A brief yellow-white flash at a muzzle.</summary>
    /// <remarks>One shared effect, so every weapon's flashes share one pool.</remarks>
    public static FlashEffect Muzzle { get; } = new("MuzzleFlash", Blob, new Color(1f, 0.85f, 0.45f), 0.09f, 0.05f);

    /// <summary>A small grey puff where a projectile strikes.</summary>
    /// <remarks>One shared effect, so every bullet's puffs share one pool.</remarks>
    public static FlashEffect Impact { get; } = new("ImpactPuff", Blob, new Color(0.55f, 0.52f, 0.48f), 0.07f, 0.12f);

    public string Name { get; }

    public Mesh Mesh { get; }

    /// <summary>Edge length of the primitive in metres.</summary>
    public float Size { get; }

    /// <summary>Seconds of game time the flash stays.</summary>
    public float Lifetime { get; }

    /// <remarks>The flash objects come from the running game's <see cref="ShotPool"/>, since every shot plays one.</remarks>
    public void Play(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var pooled = ShotPool.Current.Spawn(_template, position, rotation, parent);
        var o = pooled.SceneObject;
        o.Layer = parent?.SceneObject.Layer ?? 0;
        o.Transform.LocalScale = new Vector3(Size);
        pooled.ReturnAfter(Lifetime);
    }

    private SceneObject Build()
    {
        var o = new SceneObject(Name);
        o.AddComponent(new MeshRenderer { Mesh = Mesh, Material = _material });
        return o;
    }
}

namespace Defuse.Fps.Weapons;

/// <summary>
/// An unlit primitive that shows for a moment and is removed: the framework's muzzle flash and impact puff until
/// particles take over. The material is shared by every flash this effect plays.
/// </summary>
public sealed class FlashEffect : IShotEffect
{
    private readonly Material _material;

    public FlashEffect(string name, Mesh mesh, Color color, float size, float lifetime)
    {
        Name = name;
        Mesh = mesh;
        Size = float.IsFinite(size) && size > 0f ? size : 0.1f;
        Lifetime = float.IsFinite(lifetime) && lifetime > 0f ? lifetime : 0.05f;
        _material = new Material(name, color) { Lit = false };
    }

    /// <summary>A brief yellow-white flash at a muzzle.</summary>
    public static FlashEffect Muzzle => new("MuzzleFlash", Mesh.Sphere, new Color(1f, 0.85f, 0.45f), 0.09f, 0.05f);

    /// <summary>A small grey puff where a projectile strikes.</summary>
    public static FlashEffect Impact => new("ImpactPuff", Mesh.Sphere, new Color(0.55f, 0.52f, 0.48f), 0.07f, 0.12f);

    public string Name { get; }

    public Mesh Mesh { get; }

    /// <summary>Edge length of the primitive in metres.</summary>
    public float Size { get; }

    /// <summary>Seconds of game time the flash stays.</summary>
    public float Lifetime { get; }

    public void Play(Vector3 position, Quaternion rotation, Transform? parent)
    {
        var o = new SceneObject(Name, parent) { Layer = parent?.SceneObject.Layer ?? 0 };
        o.Transform.SetPositionAndRotation(position, rotation);
        o.Transform.LocalScale = new Vector3(Size);
        o.AddComponent(new MeshRenderer { Mesh = Mesh, Material = _material });
        SceneObject.Destroy(o, Lifetime);
    }
}

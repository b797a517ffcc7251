using Defuse.Content.Sounds;
using Defuse.Game.Level;

namespace Defuse.Content.Props;

/// <summary>
/// The art of a <see cref="HealthPickup"/>: a white box with a red cross on its four sides and its top, floating at
/// waist height over the point it stands on and turning slowly.
/// </summary>
public static class HealthBox
{
    public const float FloatHeight = 0.7f;

    private static readonly Vector3 Body = new(0.5f, 0.36f, 0.5f);

    /// <summary>A pickup standing on <paramref name="position"/> (local to <paramref name="parent"/>), healing <paramref name="amount"/>.</summary>
    public static HealthPickup Build(Transform parent, Vector3 position, float amount = HealthPickup.DefaultAmount)
    {
        var root = new SceneObject("HealthPickup", parent) { Layer = Physics.IgnoreRaysLayer };
        root.Transform.LocalPosition = position;
        var art = new SceneObject("HealthBox", root.Transform) { Layer = Physics.IgnoreRaysLayer };
        art.Transform.LocalPosition = new Vector3(0f, FloatHeight, 0f);
        var white = new Material("HealthBoxBody", Color.FromHex("#f2f2ee"));
        var red = new Material("HealthBoxCross", Color.FromHex("#d01c1c"));
        Part("Body", art.Transform, Body, white);
        // Each bar reaches just past the body's faces; the upright bars reach a little further than the cross bars,
        // so where the two meet on a face they never lie in one plane.
        const float arm = 0.34f, bar = 0.1f, near = 0.012f, far = 0.02f;
        Part("CrossSides", art.Transform, new Vector3(arm, bar, Body.Z + near), red);
        Part("CrossSidesUp", art.Transform, new Vector3(bar, 0.26f, Body.Z + far), red);
        Part("CrossEnds", art.Transform, new Vector3(Body.X + near, bar, arm), red);
        Part("CrossEndsUp", art.Transform, new Vector3(Body.X + far, 0.26f, bar), red);
        Part("CrossTop", art.Transform, new Vector3(arm, Body.Y + near, bar), red);
        Part("CrossTopAcross", art.Transform, new Vector3(bar, Body.Y + far, arm), red);
        root.AddComponent(new AudioSource { PlayOnWake = false, Volume = 0.8f });
        return root.AddComponent(new HealthPickup { art = art, amount = amount, sound = SoundBank.LockSuccess });
    }

    private static void Part(string name, Transform parent, Vector3 size, Material material)
    {
        var o = new SceneObject(name, parent) { Layer = Physics.IgnoreRaysLayer };
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material });
    }
}

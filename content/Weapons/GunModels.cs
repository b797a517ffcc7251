/*
 * Assembles six weapon models from boxes and cylinders. Build picks a builder by index; each
 * builder makes a root object under the given parent, adds its parts in the root's local space and
 * returns the root. Grip and Barrel hold the shapes the builders share. CentreInParent is a
 * separate step for a finished model: it moves the root so that the model's middle, and no longer
 * its grip, sits at the parent's origin.
 */
using Defuse.Content.SceneBuilders;

namespace Defuse.Content.Weapons;

/// <summary>
/// The game's weapons as models of primitives, in metres, pointing along -z (forward) with the grip at the
/// origin. The held weapons and the showcase use the same builders.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// The palette is shared by the builders, so changing one colour here changes several weapons.
    /// Lens is used only by the sniper's scope.
    /// </summary>
    private static readonly Color Steel = Color.FromHex("#2b2f35");
    private static readonly Color Dark = Color.FromHex("#16181b");
    private static readonly Color Wood = Color.FromHex("#6b4526");
    private static readonly Color Olive = Color.FromHex("#4a5236");
    private static readonly Color Tan = Color.FromHex("#8c7a58");
    private static readonly Color Lens = Color.FromHex("#3a78c8");

    /// <summary>Names in the order of the weapon count: weapon i is unlocked while i is below it.</summary>
    public static readonly string[] Names = ["PISTOL", "ASSAULT RIFLE", "SHOTGUN", "SMG", "SNIPER RIFLE", "MACHINE GUN"];

    /// <summary>
    /// The order has to match Names, since both are read by the same index. Nothing is rejected: 5,
    /// anything above it and negative numbers give the machine gun.
    /// </summary>
    public static SceneObject Build(int index, Transform? parent) => index switch
    {
        0 => Pistol(parent),
        1 => Rifle(parent),
        2 => Shotgun(parent),
        3 => Smg(parent),
        4 => Sniper(parent),
        _ => MachineGun(parent),
    };

    public static SceneObject Pistol(Transform? parent)
    {
        var root = new SceneObject("Pistol", parent);
        var t = root.Transform;
        Stage.Box("Slide", t, new Vector3(0, 0.07f, -0.07f), new Vector3(0.035f, 0.04f, 0.2f), Steel);
        Stage.Box("Frame", t, new Vector3(0, 0.04f, -0.06f), new Vector3(0.032f, 0.025f, 0.16f), Dark);
        Grip(t, new Vector3(0, -0.02f, 0), 0.1f, Dark, tilt: 12f);
        // The slide's front face is at z -0.17. This barrel is 0.03 long around -0.18, so it
        // reaches -0.195 and shows 0.025 of muzzle.
        Barrel(t, new Vector3(0, 0.07f, -0.18f), 0.03f, 0.008f);
        Stage.Box("Trigger", t, new Vector3(0, 0.015f, -0.03f), new Vector3(0.006f, 0.02f, 0.006f), Steel);
        return root;
    }

    public static SceneObject Rifle(Transform? parent)
    {
        var root = new SceneObject("AssaultRifle", parent);
        var t = root.Transform;
        Stage.Box("Receiver", t, new Vector3(0, 0.05f, -0.12f), new Vector3(0.05f, 0.07f, 0.36f), Olive);
        // Neighbouring parts overlap or touch so that no gap shows. The receiver spans z -0.30 to
        // 0.06, this part -0.55 to -0.29 and the barrel -0.70 to -0.54, while the stock begins at
        // 0.06.
        Stage.Box("Handguard", t, new Vector3(0, 0.05f, -0.42f), new Vector3(0.055f, 0.06f, 0.26f), Dark);
        Barrel(t, new Vector3(0, 0.055f, -0.62f), 0.16f, 0.011f);
        Stage.Box("Stock", t, new Vector3(0, 0.03f, 0.2f), new Vector3(0.045f, 0.08f, 0.28f), Olive);
        Stage.Box("Magazine", t, new Vector3(0, -0.05f, -0.16f), new Vector3(0.03f, 0.13f, 0.06f), Dark).Transform.LocalEulerAngles = new Vector3(-12, 0, 0);
        Grip(t, new Vector3(0, -0.03f, 0), 0.09f, Dark, tilt: 15f);
        Stage.Box("Rail", t, new Vector3(0, 0.095f, -0.12f), new Vector3(0.03f, 0.015f, 0.3f), Dark);
        return root;
    }

    public static SceneObject Shotgun(Transform? parent)
    {
        var root = new SceneObject("Shotgun", parent);
        var t = root.Transform;
        Stage.Box("Receiver", t, new Vector3(0, 0.05f, -0.1f), new Vector3(0.05f, 0.07f, 0.22f), Steel);
        Barrel(t, new Vector3(0, 0.07f, -0.45f), 0.5f, 0.014f);
        // Runs below the barrel. The centres are 0.035 apart and the radii add up to 0.026, so the
        // two cylinders stay 0.009 clear of each other.
        Barrel(t, new Vector3(0, 0.035f, -0.4f), 0.4f, 0.012f, "Tube");
        Stage.Box("Pump", t, new Vector3(0, 0.035f, -0.38f), new Vector3(0.05f, 0.045f, 0.16f), Wood);
        Stage.Box("Stock", t, new Vector3(0, 0.02f, 0.17f), new Vector3(0.045f, 0.08f, 0.3f), Wood).Transform.LocalEulerAngles = new Vector3(6, 0, 0);
        return root;
    }

    public static SceneObject Smg(Transform? parent)
    {
        var root = new SceneObject("Smg", parent);
        var t = root.Transform;
        Stage.Box("Body", t, new Vector3(0, 0.05f, -0.12f), new Vector3(0.05f, 0.07f, 0.3f), Dark);
        Barrel(t, new Vector3(0, 0.055f, -0.31f), 0.08f, 0.012f);
        // Its top is at -0.07 + 0.085 = 0.015, exactly the underside of the body, so a change to
        // either height opens a gap or makes them overlap.
        Stage.Box("Magazine", t, new Vector3(0, -0.07f, -0.1f), new Vector3(0.028f, 0.17f, 0.045f), Steel);
        Grip(t, new Vector3(0, -0.02f, 0.02f), 0.09f, Dark, tilt: 10f);
        Stage.Box("Stock", t, new Vector3(0, 0.05f, 0.12f), new Vector3(0.02f, 0.03f, 0.16f), Steel);
        return root;
    }

    public static SceneObject Sniper(Transform? parent)
    {
        var root = new SceneObject("SniperRifle", parent);
        var t = root.Transform;
        Stage.Box("Receiver", t, new Vector3(0, 0.05f, -0.14f), new Vector3(0.05f, 0.06f, 0.4f), Tan);
        Barrel(t, new Vector3(0, 0.06f, -0.68f), 0.7f, 0.011f);
        Stage.Box("Stock", t, new Vector3(0, 0.02f, 0.25f), new Vector3(0.05f, 0.1f, 0.36f), Tan);
        Stage.Shape("Scope", Mesh.Cylinder, t, new Vector3(0, 0.13f, -0.16f), new Vector3(0.045f, 0.14f, 0.045f), Dark).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // A thin disc centred on the scope's front end: the scope is 0.28 long around z -0.16, so
        // it ends at -0.30, and the 0.01 thick disc stands out by 0.005. Level with the end, the
        // two faces would flicker. It is unlit so the blue stays bright from any side.
        var lens = Stage.Shape("ScopeLens", Mesh.Cylinder, t, new Vector3(0, 0.13f, -0.3f), new Vector3(0.04f, 0.005f, 0.04f), Lens);
        lens.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        lens.Material.Lit = false;
        Stage.Box("Bipod", t, new Vector3(0, -0.02f, -0.5f), new Vector3(0.08f, 0.01f, 0.01f), Dark);
        Grip(t, new Vector3(0, -0.03f, 0.02f), 0.09f, Dark, tilt: 15f);
        return root;
    }

    public static SceneObject MachineGun(Transform? parent)
    {
        var root = new SceneObject("MachineGun", parent);
        var t = root.Transform;
        Stage.Box("Receiver", t, new Vector3(0, 0.06f, -0.12f), new Vector3(0.08f, 0.09f, 0.42f), Olive);
        Barrel(t, new Vector3(0, 0.06f, -0.6f), 0.4f, 0.016f);
        Stage.Box("Shroud", t, new Vector3(0, 0.06f, -0.45f), new Vector3(0.06f, 0.06f, 0.2f), Dark);
        // Hangs on one side only, from x 0.035 to 0.105, so the model is not symmetrical.
        // CentreInParent therefore also shifts this weapon sideways, by 0.0325 when it is not
        // turned or scaled.
        Stage.Box("Box", t, new Vector3(0.07f, -0.02f, -0.12f), new Vector3(0.07f, 0.1f, 0.12f), Olive);
        Stage.Box("Stock", t, new Vector3(0, 0.04f, 0.22f), new Vector3(0.05f, 0.09f, 0.26f), Dark);
        Grip(t, new Vector3(0, -0.03f, 0.02f), 0.1f, Dark, tilt: 12f);
        return root;
    }

    /// <summary>Moves a model within its parent so that the middle of its bounds sits on the parent's origin.</summary>
    public static void CentreInParent(SceneObject model)
    {
        // The bounds are gathered in the parent's space, the space LocalPosition is in, so the
        // parent's own place in the world does not affect the result. With no parent, world space
        // serves instead. Inactive parts count too, so hiding a part does not move the centre.
        var parent = model.Transform.Parent;
        // Starts inside out, so the first corner replaces both values. If the model has no mesh
        // renderer they stay that way, the check at the end fails and the model is not moved.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var (lo, hi) = r.Mesh.Bounds;
            for (var corner = 0; corner < 8; corner++)
            {
                // The three bits of corner choose low or high for each axis: corner 5, binary 101,
                // is high X, low Y, high Z. All eight are needed because parts are rotated, and a
                // turned box can reach furthest at any of its corners.
                var local = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var world = r.Transform.TransformPoint(local);
                var inParent = parent is null ? world : parent.InverseTransformPoint(world);
                min = Vector3.Min(min, inParent);
                max = Vector3.Max(max, inParent);
            }
        }
        if (min.X <= max.X)
            model.Transform.LocalPosition -= (min + max) / 2f;
    }

    /// <summary>
    /// The thickness and depth are the same for each weapon; only length, place, colour and the
    /// tilt in degrees about X differ.
    /// </summary>
    private static void Grip(Transform parent, Vector3 at, float length, Color color, float tilt) =>
        Stage.Box("Grip", parent, at, new Vector3(0.03f, length, 0.045f), color).Transform.LocalEulerAngles = new Vector3(tilt, 0, 0);

    /// <summary>
    /// Takes a real length and radius and converts them for a cylinder mesh 1 wide and 2 tall.
    /// Length 0.5 and radius 0.014 become a scale of (0.028, 0.25, 0.028), and the 90 degree turn
    /// then lays the height along z.
    /// </summary>
    private static void Barrel(Transform parent, Vector3 centre, float length, float radius, string name = "Barrel") =>
        Stage.Shape(name, Mesh.Cylinder, parent, centre, new Vector3(radius * 2f, length / 2f, radius * 2f), Steel).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
}

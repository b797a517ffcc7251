/*
 * Assembles a briefcase model from boxes and cylinders under one root object, with each part
 * placed in the root's own space, so moving or turning the root carries the whole case.
 */
using Defuse.Content.SceneBuilders;

namespace Defuse.Content.Props;

/// <summary>The bomb: a dark case with a lit keypad, a red timer and two wires.</summary>
public static class Briefcase
{
    public static SceneObject Build(Transform? parent, Vector3 position)
    {
        var root = new SceneObject("Briefcase", parent);
        // Local to the parent, or the world position when there is none. The case box spans y 0 to
        // 0.18, so this point is the centre of its underside.
        root.Transform.LocalPosition = position;
        var t = root.Transform;
        Stage.Box("Case", t, new Vector3(0, 0.09f, 0), new Vector3(0.9f, 0.18f, 0.6f), Color.FromHex("#23262b"));
        Stage.Box("Rim", t, new Vector3(0, 0.185f, 0), new Vector3(0.92f, 0.02f, 0.62f), Color.FromHex("#8a8f96"));
        Stage.Box("Handle", t, new Vector3(0, 0.1f, 0.34f), new Vector3(0.24f, 0.05f, 0.06f), Color.FromHex("#111214"));
        Stage.Box("Timer", t, new Vector3(-0.18f, 0.2f, -0.05f), new Vector3(0.3f, 0.03f, 0.14f), Color.FromHex("#0b0d0f"));
        // The timer's top is at 0.2 + 0.015 = 0.215 and the digits reach 0.217 + 0.003 = 0.22; set
        // any lower than 0.212, they would be buried in it.
        var display = Stage.Box("TimerDigits", t, new Vector3(-0.18f, 0.217f, -0.05f), new Vector3(0.24f, 0.006f, 0.08f), Color.FromHex("#ff3322"));
        display.Material.Lit = false;
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Stage.Box($"Key{row}{col}", t, new Vector3(0.15f + col * 0.07f, 0.205f, -0.12f + row * 0.07f), new Vector3(0.05f, 0.02f, 0.05f), Color.FromHex("#c9ccd1"));
        // A quarter turn about z lays the cylinder's y axis along x, so the 0.18 scale runs across
        // the case.
        Stage.Shape("WireRed", Mesh.Cylinder, t, new Vector3(0.02f, 0.2f, 0.12f), new Vector3(0.02f, 0.18f, 0.02f), Color.FromHex("#c0302a"))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Stage.Shape("WireBlue", Mesh.Cylinder, t, new Vector3(0.02f, 0.2f, 0.16f), new Vector3(0.02f, 0.18f, 0.02f), Color.FromHex("#2a5fc0"))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        return root;
    }
}

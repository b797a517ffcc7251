using Defuse.Game.Enemies;

namespace Defuse.Content.Characters;

/// <summary>
/// The enemy soldier: a humanoid of jointed primitives in uniform, vest, helmet and boots, holding a rifle in
/// both hands, with an <see cref="Animator"/> that plays <see cref="States"/>. The root stands on its origin
/// facing -z. The rifle hangs off a "Weapon" joint under the chest; <see cref="RifleGrip"/> keeps the hands on it.
/// </summary>
/// <remarks>
/// States: "Idle" (rifle at low ready, breathing), "Walk" (a stride cycle, rifle in the right hand, left arm
/// swinging), "Fire" (automatic fire from a crouch over cover), "StandFire" (automatic fire standing),
/// "Sit" (hunched behind cover), "Stand" (rises from "Sit" to "Idle"), "Shoot" (one aimed shot, then the aim
/// held), "Roll" (one forward roll) and "Reload" (a magazine change). "Stand", "Roll" and "Reload" play once and
/// go back to "Idle"; "Shoot" stays until another state is played, so a soldier can aim and fire in it for as long
/// as it likes. The triggers "Shoot" (which also fires again from "Shoot"), "Reload" and "Roll" start their states
/// from any other.
/// </remarks>
public static class SoldierRig
{
    /// <summary>The point at the rifle's muzzle, for bullets and flashes.</summary>
    public const string Muzzle = "Muzzle";

    /// <summary>Metres one walk cycle (a second at animator speed 1) covers: set the animator's speed to the walking speed over this.</summary>
    public const float WalkStride = 1.26f;

    /// <summary>Metres the roll carries the soldier when its animator applies root motion.</summary>
    public const float RollDistance = 1.6f;

    private static AnimationGraph? _graph;

    public static IReadOnlyList<string> States { get; } = [SoldierStates.Idle, SoldierStates.Walk, SoldierStates.Fire, SoldierStates.StandFire, SoldierStates.Sit, SoldierStates.Stand, SoldierStates.Shoot, SoldierStates.Roll, SoldierStates.Reload];

    /// <summary>The graph every soldier shares.</summary>
    public static AnimationGraph Graph => _graph ??= SoldierClips.BuildGraph();

    /// <summary>Builds a soldier under <paramref name="parent"/> (a root object when null) and returns its animator, on the root.</summary>
    public static Animator Build(Transform? parent, SoldierLook? look = null)
    {
        var m = SoldierMaterials.For(look ?? SoldierLook.Woodland);
        var root = new SceneObject("Soldier", parent).Transform;
        var s = Skeleton.Build(root);

        Skeleton.Part(s.Hips, "Pelvis", Mesh.Cube, m.Trousers, new(0f, -0.01f, 0f), new(0.33f, 0.17f, 0.21f));
        Skeleton.Part(s.Hips, "Belt", Mesh.Cube, m.Vest, new(0f, 0.07f, 0f), new(0.345f, 0.05f, 0.225f));
        Skeleton.Part(s.Spine, "Belly", Mesh.Cube, m.Jacket, new(0f, 0.1f, 0f), new(0.31f, 0.2f, 0.19f));
        Skeleton.Part(s.Chest, "Torso", Mesh.Cube, m.Jacket, new(0f, 0.12f, 0f), new(0.38f, 0.27f, 0.22f));
        Skeleton.Part(s.Chest, "Vest", Mesh.Cube, m.Vest, new(0f, 0.09f, 0f), new(0.36f, 0.21f, 0.25f));
        Skeleton.Part(s.Chest, "Pouches", Mesh.Cube, m.Vest, new(0f, 0.02f, -0.13f), new(0.26f, 0.08f, 0.06f));
        Skeleton.Part(s.Neck, "Neck", RigMeshes.Ring, m.Skin, new(0f, 0.03f, 0f), new(0.09f, 0.045f, 0.09f));
        Skeleton.Part(s.Head, "Face", RigMeshes.Head, m.Skin, new(0f, 0.1f, 0f), new(0.2f, 0.23f, 0.21f));
        Skeleton.Part(s.Head, "Helmet", RigMeshes.Head, m.Helmet, new(0f, 0.165f, 0.005f), new(0.255f, 0.17f, 0.27f));
        Skeleton.Part(s.Head, "HelmetRim", RigMeshes.Ring, m.Helmet, new(0f, 0.135f, 0f), new(0.27f, 0.008f, 0.285f));
        Skeleton.Part(s.Head, "Goggles", Mesh.Cube, m.Goggles, new(0f, 0.16f, -0.12f), new(0.15f, 0.035f, 0.03f));
        foreach (var (upper, lower, hand) in new[] { (s.LeftUpperArm, s.LeftLowerArm, s.LeftHand), (s.RightUpperArm, s.RightLowerArm, s.RightHand) })
        {
            Skeleton.Limb(upper, "Sleeve", m.Jacket, Skeleton.UpperArmLength + 0.02f, 0.1f);
            Skeleton.Limb(lower, "Forearm", m.Jacket, Skeleton.ForearmLength, 0.085f);
            Skeleton.Part(hand, "Glove", Mesh.Cube, m.Gloves, new(0f, -0.045f, 0f), new(0.07f, 0.09f, 0.05f));
        }
        foreach (var (thigh, shin, foot) in new[] { (s.LeftUpperLeg, s.LeftLowerLeg, s.LeftFoot), (s.RightUpperLeg, s.RightLowerLeg, s.RightFoot) })
        {
            Skeleton.Limb(thigh, "Thigh", m.Trousers, Skeleton.ThighLength + 0.02f, 0.14f);
            Skeleton.Limb(shin, "Shin", m.Trousers, Skeleton.ShinLength, 0.12f);
            Skeleton.Part(foot, "BootTop", RigMeshes.Ring, m.Boots, new(0f, 0.02f, 0f), new(0.11f, 0.05f, 0.11f));
            Skeleton.Part(foot, "Boot", Mesh.Cube, m.Boots, new(0f, -0.03f, -0.05f), new(0.11f, 0.1f, 0.26f));
        }

        var (rightGrip, leftTarget) = BuildRifle(s.Chest, m);
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.Graph = Graph;
        var grip = root.SceneObject.AddComponent<RifleGrip>();
        grip.RightTarget = rightGrip;
        grip.LeftTarget = leftTarget;
        // Most soldiers are in other rooms at any moment: their parts are left out of the view while walls hide them.
        var probe = root.SceneObject.AddComponent<SightProbe>();
        foreach (var part in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            part.SightProbe = probe;
        return animator;
    }

    /// <summary>
    /// The rifle, in the weapon joint's space with the muzzle along -z and the pistol grip at the origin; the joint
    /// rests where a shouldered rifle sits. Returns where the right and left wrists go.
    /// </summary>
    private static (Transform Right, Transform Left) BuildRifle(Transform chest, SoldierMaterials m)
    {
        var weapon = Skeleton.Joint(SoldierClips.Weapon, chest, new Vector3(0.08f, 0.13f, -0.17f));
        var rifle = Skeleton.Joint("Rifle", weapon, Vector3.Zero);
        Skeleton.Part(rifle, "Receiver", Mesh.Cube, m.Rifle, new(0f, 0.04f, -0.12f), new(0.05f, 0.08f, 0.42f));
        Skeleton.Part(rifle, "Stock", Mesh.Cube, m.RifleWood, new(0f, 0.02f, 0.18f), new(0.045f, 0.09f, 0.18f));
        Skeleton.Part(rifle, "Handguard", Mesh.Cube, m.RifleWood, new(0f, 0.045f, -0.3f), new(0.058f, 0.062f, 0.2f));
        Skeleton.Part(rifle, "Barrel", RigMeshes.Ring, m.Rifle, new(0f, 0.055f, -0.47f), new(0.024f, 0.14f, 0.024f), new(90f, 0f, 0f));
        Skeleton.Part(rifle, "Magazine", Mesh.Cube, m.Rifle, new(0f, -0.06f, -0.09f), new(0.035f, 0.15f, 0.06f), new(-12f, 0f, 0f));
        Skeleton.Part(rifle, "PistolGrip", Mesh.Cube, m.Rifle, new(0f, -0.04f, 0.05f), new(0.035f, 0.1f, 0.045f), new(15f, 0f, 0f));
        Skeleton.Part(rifle, "Sight", Mesh.Cube, m.Rifle, new(0f, 0.095f, -0.04f), new(0.02f, 0.035f, 0.05f));
        Skeleton.Joint(Muzzle, rifle, new Vector3(0f, 0.055f, -0.62f));
        Skeleton.Joint("MagWell", rifle, new Vector3(0f, -0.13f, -0.08f));
        var right = Skeleton.Joint("RightGrip", rifle, new Vector3(0f, -0.07f, 0.09f));
        var left = Skeleton.Joint(SoldierClips.LeftHandTarget, rifle, new Vector3(0f, -0.03f, -0.24f));
        return (right, left);
    }
}


namespace Defuse.Content.Characters;

/// <summary>
/// The joints every humanoid of ours shares, as empty scene objects named after their <see cref="HumanBone"/>,
/// at rest standing straight with the arms hanging down, facing -z, with the feet on the root's origin.
/// Parts (a child holding a renderer) hang off the joints; clips turn the joints.
/// </summary>
internal sealed class Skeleton
{
    public const float HipHeight = 1.0f;
    public const float ThighLength = 0.44f;
    public const float ShinLength = 0.44f;
    public const float UpperArmLength = 0.29f;
    public const float ForearmLength = 0.27f;

    /// <summary>Ankle height over the ground: the boot's sole sits on the root's origin.</summary>
    public const float AnkleHeight = 0.08f;

    private Skeleton(Transform root)
    {
        Root = root;
        Hips = Joint(HumanBone.Hips, root, new Vector3(0f, HipHeight, 0f));
        Spine = Joint(HumanBone.Spine, Hips, new Vector3(0f, 0.08f, 0f));
        Chest = Joint(HumanBone.Chest, Spine, new Vector3(0f, 0.2f, 0f));
        Neck = Joint(HumanBone.Neck, Chest, new Vector3(0f, 0.25f, 0f));
        Head = Joint(HumanBone.Head, Neck, new Vector3(0f, 0.07f, 0f));
        LeftUpperArm = Joint(HumanBone.LeftUpperArm, Chest, new Vector3(-0.21f, 0.2f, 0f));
        LeftLowerArm = Joint(HumanBone.LeftLowerArm, LeftUpperArm, new Vector3(0f, -UpperArmLength, 0f));
        LeftHand = Joint(HumanBone.LeftHand, LeftLowerArm, new Vector3(0f, -ForearmLength, 0f));
        RightUpperArm = Joint(HumanBone.RightUpperArm, Chest, new Vector3(0.21f, 0.2f, 0f));
        RightLowerArm = Joint(HumanBone.RightLowerArm, RightUpperArm, new Vector3(0f, -UpperArmLength, 0f));
        RightHand = Joint(HumanBone.RightHand, RightLowerArm, new Vector3(0f, -ForearmLength, 0f));
        var hipJoint = HipHeight - 0.04f;
        LeftUpperLeg = Joint(HumanBone.LeftUpperLeg, Hips, new Vector3(-0.1f, hipJoint - HipHeight, 0f));
        LeftLowerLeg = Joint(HumanBone.LeftLowerLeg, LeftUpperLeg, new Vector3(0f, -ThighLength, 0f));
        LeftFoot = Joint(HumanBone.LeftFoot, LeftLowerLeg, new Vector3(0f, -ShinLength, 0f));
        RightUpperLeg = Joint(HumanBone.RightUpperLeg, Hips, new Vector3(0.1f, hipJoint - HipHeight, 0f));
        RightLowerLeg = Joint(HumanBone.RightLowerLeg, RightUpperLeg, new Vector3(0f, -ThighLength, 0f));
        RightFoot = Joint(HumanBone.RightFoot, RightLowerLeg, new Vector3(0f, -ShinLength, 0f));
    }

    public Transform Root { get; }

    public Transform Hips { get; }

    public Transform Spine { get; }

    public Transform Chest { get; }

    public Transform Neck { get; }

    public Transform Head { get; }

    public Transform LeftUpperArm { get; }

    public Transform LeftLowerArm { get; }

    public Transform LeftHand { get; }

    public Transform RightUpperArm { get; }

    public Transform RightLowerArm { get; }

    public Transform RightHand { get; }

    public Transform LeftUpperLeg { get; }

    public Transform LeftLowerLeg { get; }

    public Transform LeftFoot { get; }

    public Transform RightUpperLeg { get; }

    public Transform RightLowerLeg { get; }

    public Transform RightFoot { get; }

    public static Skeleton Build(Transform root) => new(root);

    /// <summary>An empty joint that clips can turn and offset.</summary>
    public static Transform Joint(string name, Transform parent, Vector3 localPosition, Vector3 euler = default)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = localPosition;
        if (euler != Vector3.Zero)
            t.LocalEulerAngles = euler;
        return t;
    }

    /// <summary>
    /// A visible piece: a child of <paramref name="joint"/> holding a primitive scaled to size. Part names end in
    /// "Part" so they never shadow a joint when the animator looks joints up by name.
    /// </summary>
    public static MeshRenderer Part(Transform joint, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        var o = new SceneObject(name + "Part", joint);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        if (euler != Vector3.Zero)
            o.Transform.LocalEulerAngles = euler;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.FarMesh = RigMeshes.FarVersionOf(mesh);
        renderer.FarDistance = RigMeshes.FarDistance;
        renderer.MidMesh = RigMeshes.MidVersionOf(mesh);
        renderer.MidDistance = RigMeshes.MidDistance;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A capsule from a joint down its limb: <paramref name="length"/> long and <paramref name="thickness"/> across.</summary>
    public static MeshRenderer Limb(Transform joint, string name, Material material, float length, float thickness) =>
        Part(joint, name, RigMeshes.Limb, material, new Vector3(0f, -length / 2f, 0f), new Vector3(thickness, length / 2f, thickness));

    private static Transform Joint(HumanBone bone, Transform parent, Vector3 localPosition) => Joint(bone.ToString(), parent, localPosition);
}


namespace Defuse.Content.Characters;

/// <summary>
/// The player's own body, seen in third person and, without head and arms, under the first-person camera. Every
/// material of a head part has "head" in its name and every material of an arm part has "arm", so the view
/// switch can find and swap them by name; no other part's material contains either word. Each body gets its own
/// materials. The root stands on its origin facing -z; the animator plays <see cref="States"/>.
/// </summary>
/// <remarks>
/// States: "Idle", "Walk" and "Run" (stride cycles with the arms swinging), "Crouch", and "Jump" (push off,
/// tuck, land), which plays once and goes back to "Idle"; the trigger "Jump" starts it from any state.
/// </remarks>
public static class PlayerBodyRig
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Crouch = "Crouch";
    public const string Jump = "Jump";

    /// <summary>The word in the names of the head parts' materials.</summary>
    public const string HeadTag = "head";

    /// <summary>The word in the names of the arm parts' materials.</summary>
    public const string ArmTag = "arm";

    private static AnimationGraph? _graph;

    public static IReadOnlyList<string> States { get; } = [Idle, Walk, Run, Crouch, Jump];

    public static AnimationGraph Graph => _graph ??= BuildGraph();

    /// <summary>Builds the body under <paramref name="parent"/> (a root object when null) and returns its animator, on the root.</summary>
    public static Animator Build(Transform? parent)
    {
        var skin = Color.FromHex("#d2a27f");
        var faceSkin = new Material($"player_{HeadTag}_skin", skin);
        var hair = new Material($"player_{HeadTag}_hair", Color.FromHex("#3b2a1e"));
        var neck = new Material($"player_{HeadTag}_neck", skin);
        var sleeve = new Material($"player_{ArmTag}_sleeve", Color.FromHex("#4a5a3a"));
        var hand = new Material($"player_{ArmTag}_hand", skin);
        var torso = new Material("player_torso", Color.FromHex("#4a5a3a"));
        var legs = new Material("player_legs", Color.FromHex("#6e6448"));
        var boots = new Material("player_boots", Color.FromHex("#2a241e"));

        var root = new SceneObject("PlayerBody", parent).Transform;
        var s = Skeleton.Build(root);
        Skeleton.Part(s.Hips, "Pelvis", Mesh.Cube, legs, new(0f, -0.01f, 0f), new(0.32f, 0.17f, 0.2f));
        Skeleton.Part(s.Spine, "Belly", Mesh.Cube, torso, new(0f, 0.1f, 0f), new(0.3f, 0.2f, 0.18f));
        Skeleton.Part(s.Chest, "Torso", Mesh.Cube, torso, new(0f, 0.12f, 0f), new(0.37f, 0.27f, 0.21f));
        Skeleton.Part(s.Neck, "Neck", RigMeshes.Ring, neck, new(0f, 0.03f, 0f), new(0.09f, 0.045f, 0.09f));
        Skeleton.Part(s.Head, "Face", RigMeshes.Head, faceSkin, new(0f, 0.1f, 0f), new(0.2f, 0.23f, 0.21f));
        Skeleton.Part(s.Head, "Hair", RigMeshes.Head, hair, new(0f, 0.15f, 0.015f), new(0.21f, 0.15f, 0.215f));
        foreach (var (upper, lower, palm) in new[] { (s.LeftUpperArm, s.LeftLowerArm, s.LeftHand), (s.RightUpperArm, s.RightLowerArm, s.RightHand) })
        {
            Skeleton.Limb(upper, "Sleeve", sleeve, Skeleton.UpperArmLength + 0.02f, 0.095f);
            Skeleton.Limb(lower, "Forearm", sleeve, Skeleton.ForearmLength, 0.08f);
            Skeleton.Part(palm, "Hand", Mesh.Cube, hand, new(0f, -0.045f, 0f), new(0.065f, 0.09f, 0.045f));
        }
        foreach (var (thigh, shin, foot) in new[] { (s.LeftUpperLeg, s.LeftLowerLeg, s.LeftFoot), (s.RightUpperLeg, s.RightLowerLeg, s.RightFoot) })
        {
            Skeleton.Limb(thigh, "Thigh", legs, Skeleton.ThighLength + 0.02f, 0.14f);
            Skeleton.Limb(shin, "Shin", legs, Skeleton.ShinLength, 0.115f);
            Skeleton.Part(foot, "Boot", Mesh.Cube, boots, new(0f, -0.03f, -0.05f), new(0.105f, 0.1f, 0.25f));
        }
        HoldGuns(s.RightHand);
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.Graph = Graph;
        return animator;
    }

    /// <summary>A model of every weapon in the right hand, barrel along the forearm's forward swing; one shows at a time.</summary>
    private static void HoldGuns(Transform hand)
    {
        var grip = new SceneObject("HeldGun", hand);
        grip.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        grip.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var models = new SceneObject[Weapons.GunModels.Names.Length];
        for (var i = 0; i < models.Length; i++)
        {
            var model = Weapons.GunModels.Build(i, grip.Transform);
            model.Transform.LocalScale = new Vector3(0.6f);
            model.SetActive(false);
            models[i] = model;
        }
        grip.AddComponent(new HeldGun { Models = models });
    }

    private static PoseFrame Relaxed() =>
        Gait.Crouch(new PoseFrame(), 0.005f, 3f)
            .Set(HumanBone.Chest, -2f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 4f, 0f, -6f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 12f);

    private static AnimationGraph BuildGraph()
    {
        var idle = PoseFrame.Clip(Idle, 3f, true,
            (0f, Relaxed()),
            (0.5f, Relaxed().Add(HumanBone.Chest, new Vector3(-1.5f, 0f, 0f)).Add(HumanBone.Head, new Vector3(0f, 5f, 0f))));
        var walk = PoseFrame.Clip(Walk, 1f, true, Gait.Cycle(Relaxed(), Gait.WalkStride, swingLeftArm: true, swingRightArm: true));
        var leaning = Relaxed().Set(HumanBone.Spine, -8f).Set(HumanBone.Chest, -4f).Set(HumanBone.Head, 8f);
        var run = PoseFrame.Clip(Run, 0.7f, true, Gait.Cycle(leaning, Gait.RunStride, swingLeftArm: true, swingRightArm: true));
        var crouched = Gait.Crouch(Relaxed(), 0.4f, 8f)
            .Set(HumanBone.Spine, -18f)
            .Set(HumanBone.Head, 15f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 30f, 0f, -10f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 50f);
        var crouch = PoseFrame.Clip(Crouch, 2f, true, (0f, crouched), (0.5f, crouched.With().Add(HumanBone.Chest, new Vector3(-1.5f, 0f, 0f))));
        var pushOff = Gait.Crouch(Relaxed(), 0.12f, 4f).Set(HumanBone.Spine, -10f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, -25f, 0f, -8f);
        var stretched = Relaxed()
            .Pair(HumanBone.LeftFoot, HumanBone.RightFoot, -20f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 45f, 0f, -15f);
        var tucked = Relaxed()
            .Pair(HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, 45f, 0f, -5f)
            .Pair(HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, -80f)
            .Pair(HumanBone.LeftFoot, HumanBone.RightFoot, 20f)
            .Pair(HumanBone.LeftUpperArm, HumanBone.RightUpperArm, 30f, 0f, -25f)
            .Pair(HumanBone.LeftLowerArm, HumanBone.RightLowerArm, 40f);
        var landed = Gait.Crouch(Relaxed(), 0.1f, 4f).Set(HumanBone.Spine, -6f);
        var jump = PoseFrame.Clip(Jump, 0.8f, false, (0f, pushOff), (0.2f, stretched), (0.55f, tucked), (0.85f, landed), (1f, Relaxed()));

        var graph = new AnimationGraph("player body");
        var layer = graph.AddLayer("Base")
            .AddState(idle)
            .AddState(walk)
            .AddState(run)
            .AddState(crouch)
            .AddState(jump);
        layer.DefaultState = Idle;
        layer.AddTransition(null, Jump, 0.08f, TransitionCondition.Trigger(Jump));
        layer.ReturnToDefault(Jump, 0.2f);
        return graph;
    }
}

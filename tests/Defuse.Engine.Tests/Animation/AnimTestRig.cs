
namespace Defuse.Engine.Tests.Animation;

/// <summary>
/// A small rig for animator tests: a "Bar" and a "Leg" joint to pose, and a left arm (shoulder at (-0.2, 1.5, 0),
/// upper and lower arm 0.3 m each, hanging straight down) for IK.
/// </summary>
internal sealed class AnimTestRig
{
    public const float UpperArm = 0.3f;
    public const float LowerArm = 0.3f;

    public AnimTestRig(AnimationGraph? graph = null)
    {
        Root = new SceneObject("Rig");
        Bar = new SceneObject("Bar", Root.Transform).Transform;
        Leg = new SceneObject("Leg", Root.Transform).Transform;
        Head = new SceneObject("Head", Root.Transform).Transform;
        Head.LocalPosition = new Vector3(0f, 1.7f, 0f);
        Shoulder = new SceneObject("LeftUpperArm", Root.Transform).Transform;
        Shoulder.LocalPosition = new Vector3(-0.2f, 1.5f, 0f);
        Elbow = new SceneObject("LeftLowerArm", Shoulder).Transform;
        Elbow.LocalPosition = new Vector3(0f, -UpperArm, 0f);
        Hand = new SceneObject("LeftHand", Elbow).Transform;
        Hand.LocalPosition = new Vector3(0f, -LowerArm, 0f);
        Animator = Root.AddComponent<Animator>();
        Animator.Graph = graph;
    }

    public SceneObject Root { get; }

    public Animator Animator { get; }

    public Transform Bar { get; }

    public Transform Leg { get; }

    public Transform Head { get; }

    public Transform Shoulder { get; }

    public Transform Elbow { get; }

    public Transform Hand { get; }

    /// <summary>A clip holding <paramref name="joint"/> pitched by <paramref name="degrees"/> about x.</summary>
    public static AnimationClip Hold(string name, string joint, float degrees, bool loop = true, float length = 1f) =>
        new AnimationClip(name, length, loop) { Interpolation = KeyInterpolation.Linear }.Key(joint, 0f, new Vector3(degrees, 0f, 0f));

    /// <summary>A clip turning <paramref name="joint"/> about x from <paramref name="from"/> to <paramref name="to"/> degrees at constant speed.</summary>
    public static AnimationClip Sweep(string name, string joint, float from, float to, bool loop = false, float length = 1f) =>
        new AnimationClip(name, length, loop) { Interpolation = KeyInterpolation.Linear }
            .Key(joint, 0f, new Vector3(from, 0f, 0f))
            .Key(joint, 1f, new Vector3(to, 0f, 0f));

    /// <summary>The joint's local pitch about x in degrees, read from where its up axis points.</summary>
    public static float Pitch(Transform t)
    {
        var up = Vector3.Transform(MathUtil.WorldUp, t.LocalRotation);
        return MathF.Atan2(up.Z, up.Y) * MathUtil.Rad2Deg;
    }
}

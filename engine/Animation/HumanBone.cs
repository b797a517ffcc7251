namespace Defuse.Engine.Animation;

/// <summary>
/// The bones of a humanoid rig. By default each is found as the joint of the same name under the animator's
/// object; <see cref="Animator.SetBoneName"/> maps a bone to another joint.
/// </summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

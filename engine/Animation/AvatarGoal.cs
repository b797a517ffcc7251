namespace Defuse.Engine.Animation;

/// <summary>The limb ends inverse kinematics can place.</summary>
public enum AvatarGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

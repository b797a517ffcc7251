namespace Defuse.Game.Enemies;

/// <summary>The four points a soldier's hands and feet are pulled to while its limb IK is on; any may be unset.</summary>
public sealed class IKPoints
{
    public Transform? rightHand;

    public Transform? leftHand;

    public Transform? rightFoot;

    public Transform? leftFoot;
}

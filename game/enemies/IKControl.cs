namespace Defuse.Game.Enemies;

/// <summary>
/// Pulls a soldier's hands and feet to its <see cref="IKPoints"/> while <see cref="ikActive"/> is set. The enemy
/// controllers switch it and move its left-hand point. It sits on the object of the animator it drives, where the
/// animator's IK pass reaches it.
/// </summary>
public sealed class IKControl : Behaviour
{
    private static readonly AvatarGoal[] WeightOrder = [AvatarGoal.RightHand, AvatarGoal.LeftHand, AvatarGoal.RightFoot, AvatarGoal.LeftFoot];

    private Animator? animator;

    public bool ikActive;

    public IKPoints IKPoints = new();

    /// <summary>The soldier's model root, which carries the animator.</summary>
    public Transform? player;

    public Animator? Animator => animator;

    protected override void Wake() => animator = (player ?? Transform).SceneObject.GetComponent<Animator>();

    protected override void OnIk(int layer)
    {
        if (animator is null || !Component.Exists(animator) || !animator.Enabled)
            return;
        if (!ikActive)
        {
            animator.SetIkPositionWeight(AvatarGoal.RightHand, 0f);
            animator.SetIkRotationWeight(AvatarGoal.RightHand, 0f);
            return;
        }
        foreach (var goal in WeightOrder)
        {
            animator.SetIkPositionWeight(goal, 1f);
            animator.SetIkRotationWeight(goal, 1f);
        }
        Goal(AvatarGoal.LeftHand, IKPoints.leftHand);
        Goal(AvatarGoal.RightHand, IKPoints.rightHand);
        Goal(AvatarGoal.RightFoot, IKPoints.rightFoot);
        Goal(AvatarGoal.LeftFoot, IKPoints.leftFoot);
    }

    /// <summary>Rigid bodies below the model go limp (true) or kinematic (false), and their colliders on or off with them.</summary>
    public void SetRagdoll(bool limp)
    {
        var root = (player ?? Transform).SceneObject;
        foreach (var body in root.GetComponentsInChildren<Rigidbody>())
            body.IsKinematic = !limp;
        foreach (var collider in root.GetComponentsInChildren<Collider>())
            collider.Enabled = limp;
    }

    private void Goal(AvatarGoal goal, Transform? point)
    {
        if (point is null || point.SceneObject.IsDestroyed)
            return;
        animator!.SetIkPosition(goal, point.Position);
        animator.SetIkRotation(goal, point.Rotation);
    }
}

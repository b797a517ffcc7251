using Defuse.Game.Enemies;

namespace Defuse.Content.Characters;

/// <summary>
/// Keeps a soldier's hands on the rifle during the animator's IK pass: the right wrist on the pistol grip, the
/// left on the handguard (or wherever the reload clip moves its target). The left hand lets go while walking,
/// so that arm swings; the hold blends along with the animator's cross-fades.
/// </summary>
/// <remarks>
/// The grip is the rig's default, not its master: as an <see cref="IIkFallback"/> it runs after every other IK
/// behaviour on the soldier and leaves alone a hand whose goal position another one set in this pass (a game's limb
/// IK pulling the left hand to a firing point, say). A weight set without a position does not claim a hand: a limb
/// IK that is switched off and zeroes a hand's weights leaves the hand on the rifle, where the pose means it to be.
/// </remarks>
public sealed class RifleGrip : Behaviour, IIkFallback
{
    private Animator? _animator;

    public Transform? RightTarget { get; set; }

    public Transform? LeftTarget { get; set; }

    /// <summary>How firmly the left hand holds on in a state: 0 lets the clip swing the arm.</summary>
    public static float LeftHandHold(string state) => state == SoldierStates.Walk ? 0f : 1f;

    protected override void OnIk(int layer)
    {
        if (layer != 0)
            return;
        _animator ??= GetComponent<Animator>();
        if (_animator is null)
            return;
        if (RightTarget is { } right && !right.SceneObject.IsDestroyed && !_animator.IsIkPositionSet(AvatarGoal.RightHand))
        {
            _animator.SetIkPosition(AvatarGoal.RightHand, right.Position);
            _animator.SetIkPositionWeight(AvatarGoal.RightHand, 1f);
        }
        if (LeftTarget is { } left && !left.SceneObject.IsDestroyed && !_animator.IsIkPositionSet(AvatarGoal.LeftHand))
        {
            var current = _animator.GetCurrentState().Name;
            var hold = LeftHandHold(current);
            if (_animator.IsInTransition())
                hold = MathUtil.Lerp(LeftHandHold(_animator.GetPreviousState().Name), hold, _animator.GetTransitionProgress());
            _animator.SetIkPosition(AvatarGoal.LeftHand, left.Position);
            _animator.SetIkPositionWeight(AvatarGoal.LeftHand, hold);
        }
    }
}

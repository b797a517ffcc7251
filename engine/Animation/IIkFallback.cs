namespace Defuse.Engine.Animation;

/// <summary>
/// Marks a behaviour whose <c>OnIk</c> fills in what the others leave: the animator's IK pass calls it after every
/// other behaviour of the animator's object, so it can read <see cref="Animator.IsIkPositionSet"/> and take only
/// the goals no one else claimed this frame. A character's own hold on its weapon is one; a game's limb IK that
/// moves a hand then wins over it.
/// </summary>
public interface IIkFallback
{
}

namespace Defuse.Fps.Damage;

/// <summary>
/// A component of a death object (an explosion, a wreck) that wants to know who caused the death that spawned it;
/// the damage handler tells every such component in the new object's hierarchy.
/// </summary>
public interface IDamageSourceReceiver
{
    void ReceiveDamageSource(Transform? source);
}

namespace Defuse.Engine.Collision;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerMode
{
    Ignore,
    Collide,
}

namespace Defuse.Engine.Collision;

/// <summary>A physical shape on a scene object. A trigger collider does not collide; it reports what enters and leaves it.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;

    internal override void Attached() => SceneObject.Runtime.Set<Collider>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<Collider>().Remove(this);
}

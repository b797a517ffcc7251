namespace Defuse.Engine.Collision;

/// <summary>The runtime's physics world: fixed steps, trigger volumes and pointer events on colliders.</summary>
public sealed class PhysicsWorld(Runtime runtime)
{
    internal Runtime Runtime { get; } = runtime;

    /// <summary>One fixed step: the world step, then trigger enter and leave calls, then dynamic bodies' poses written back.</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Delivers pointer events to the collider under the pointer, seen through the main camera.</summary>
    internal void RoutePointer()
    {
    }

    internal void SceneUnloaded()
    {
    }
}

namespace Defuse.Engine.Rendering;

/// <summary>Anything the host draws for a scene object; switched off with <see cref="Enabled"/>.</summary>
public abstract class Renderer : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Among transparent things, higher orders draw later, over lower ones.</summary>
    public int SortingOrder { get; set; }

    public bool IsVisible => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}

/*
 * Keeps a light listed in its runtime's set from Attached until Detached, and reads its direction
 * from the object's transform on each call, storing none.
 */
namespace Defuse.Engine.Rendering;

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    public Vector3 Direction => Transform.Forward;

    internal override void Attached() => SceneObject.Runtime.Set<Light>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<Light>().Remove(this);
}

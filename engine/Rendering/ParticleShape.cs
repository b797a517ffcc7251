namespace Defuse.Engine.Rendering;

/// <summary>Where a particle system's particles are born and which way they set off.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of <see cref="ParticleSystem.ShapeRadius"/>, flying along the object's forward within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along the object's forward.</summary>
    Box,
}

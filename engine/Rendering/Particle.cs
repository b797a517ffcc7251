namespace Defuse.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>; positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>The colour it was born with; the system's colour over life multiplies it.</summary>
    public Color StartColor;

    /// <summary>The full width it was born with; the system's size over life multiplies it.</summary>
    public float StartSize;

    /// <summary>Turn in the view plane, in degrees.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public float Lifetime;

    public float Age;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}

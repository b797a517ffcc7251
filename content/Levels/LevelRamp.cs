namespace Defuse.Content.Levels;

/// <summary>
/// A sloped slab from the ground up to a raised floor: its walking face starts at <see cref="Foot"/> and climbs
/// <see cref="Rise"/> metres over <see cref="Run"/> metres of ground along the facing <see cref="Yaw"/> (0 climbs
/// towards -z). The slab is thick enough that its underside reaches the ground all along: no gap under a high
/// ramp for the navigation bake to take for floor, and what hangs below sinks into the ground and the deck.
/// </summary>
public readonly record struct LevelRamp(Vector3 Foot, float Yaw, float Run, float Rise, float Width)
{
    public float Thickness => Rise * MathF.Cos(Pitch) + 0.2f;

    public float Pitch => MathF.Atan2(Rise, Run);

    /// <summary>The slope in degrees; walkers take up to the navigation bake's limit.</summary>
    public float SlopeDegrees => Pitch * MathUtil.Rad2Deg;

    public Vector3 Direction => Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, Yaw * MathUtil.Deg2Rad));

    /// <summary>Where the walking face ends, on the raised floor's edge.</summary>
    public Vector3 Top => Foot + Direction * Run + MathUtil.WorldUp * Rise;

    public Quaternion Rotation =>
        Quaternion.CreateFromAxisAngle(MathUtil.WorldUp, Yaw * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch);

    public Vector3 Size => new(Width, Thickness, MathF.Sqrt(Run * Run + Rise * Rise));

    public Vector3 Centre => (Foot + Top) * 0.5f - Vector3.Transform(MathUtil.WorldUp, Rotation) * (Thickness * 0.5f);

    public LevelRamp Mirrored() => this with { Foot = Foot with { X = -Foot.X }, Yaw = -Yaw };
}

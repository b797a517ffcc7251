namespace Defuse.Engine.Rendering;

/// <summary>A value of an <see cref="AnimationCurve"/> at a time.</summary>
public readonly record struct Keyframe(float Time, float Value);

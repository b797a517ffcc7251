namespace Defuse.Engine.Rendering;

/// <summary>Emits <paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

namespace Defuse.Engine.Navigation;

/// <summary>The answer of a position sample or a ray along the grid.</summary>
/// <param name="Position">The point on the walkable surface that was found or where the ray stopped.</param>
/// <param name="Distance">How far that point is from the query's point or the ray's start.</param>
public readonly record struct NavHit(Vector3 Position, float Distance);

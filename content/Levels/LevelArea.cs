namespace Defuse.Content.Levels;

/// <summary>A named part of a map (a room, a yard, a deck) and a point on its walkable ground.</summary>
public readonly record struct LevelArea(string Name, Vector3 Point)
{
    public LevelArea Mirrored() => this with { Point = Point with { X = -Point.X } };
}

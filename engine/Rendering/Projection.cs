/*
 * Chooses between views where distance shrinks things (perspective) and where it does not
 * (orthographic).
 */
namespace Defuse.Engine.Rendering;

public enum Projection
{
    Perspective,
    Orthographic,
}

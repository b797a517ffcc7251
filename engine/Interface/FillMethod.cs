/*
 * Selects how a filled Image is cut; FilledPart trims only the straight fills, returning the whole
 * rectangle for Radial360.
 */
namespace Defuse.Engine.Interface;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

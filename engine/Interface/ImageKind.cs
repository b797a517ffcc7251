/*
 * Decides whether an Image obeys its fill settings: Simple ignores FillAmount, FillMethod and
 * FillOrigin.
 */
namespace Defuse.Engine.Interface;

public enum ImageKind
{
    Simple,
    Filled,
}

/*
 * Ended and Canceled touches leave the list at the next BeginFrame.
 */
namespace Defuse.Engine.Controls;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/*
 * Selects how the cursor is held; None, being zero, is InputState's default.
 */
namespace Defuse.Engine.Controls;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

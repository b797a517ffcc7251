namespace Defuse.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no grid, no walkable ground near the start, or odd input.</summary>
    Invalid,

    /// <summary>The path leads to the target (or to the walkable ground right next to it).</summary>
    Complete,

    /// <summary>The target cannot be reached; the path leads to the reachable point closest to it.</summary>
    Partial,
}

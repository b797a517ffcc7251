namespace Defuse.Engine.Navigation;

/// <summary>How a navigation grid is baked: the agent it is made for and the grid's resolution.</summary>
public sealed record NavBakeSettings
{
    /// <summary>The side of one grid cell in metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>
    /// How far agents keep from walls, drops and edges too high to step: walkable cells have their centres at
    /// least this far from the centre of any cell that cannot be stepped to, so the real margin is this, give or
    /// take half a cell. A gap lets an agent through when it is about twice this wide.
    /// </summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>The free height an agent needs above a surface for it to count as walkable.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The highest step between neighbouring cells an agent walks up or down.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>The steepest surface in degrees that is still walkable.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>
    /// The area baked, as the lowest and highest (x, z) corners. When null the bake covers every box given.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Bounds { get; init; }

    /// <summary>A copy with every odd value replaced by its default, and a description of what was replaced.</summary>
    internal NavBakeSettings Sanitised(out string? problems)
    {
        var defaults = new NavBakeSettings();
        var list = new List<string>();
        var result = this with
        {
            CellSize = Check(CellSize, 0.01f, 10f, defaults.CellSize, nameof(CellSize), list),
            AgentRadius = Check(AgentRadius, 0f, 50f, defaults.AgentRadius, nameof(AgentRadius), list),
            AgentHeight = Check(AgentHeight, 0f, 100f, defaults.AgentHeight, nameof(AgentHeight), list),
            StepHeight = Check(StepHeight, 0f, 100f, defaults.StepHeight, nameof(StepHeight), list),
            MaxSlope = Check(MaxSlope, 0f, 90f, defaults.MaxSlope, nameof(MaxSlope), list),
        };
        if (Bounds is { } b && !(float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Y) && float.IsFinite(b.Max.X) &&
                                 float.IsFinite(b.Max.Y) && b.Max.X > b.Min.X && b.Max.Y > b.Min.Y))
        {
            list.Add($"Bounds {b.Min}..{b.Max} (using the boxes' extent)");
            result = result with { Bounds = null };
        }
        problems = list.Count == 0 ? null : string.Join(", ", list);
        return result;
    }

    private static float Check(float value, float min, float max, float fallback, string name, List<string> problems)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
            return value;
        problems.Add($"{name} {value} (using {fallback})");
        return fallback;
    }
}

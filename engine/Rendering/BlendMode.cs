namespace Defuse.Engine.Rendering;

/// <summary>How a see-through surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind by its alpha.</summary>
    Alpha,
    /// <summary>Adds its colour (times alpha) to what is behind: fire, flashes, sparks. Never darkens.</summary>
    Additive,
}

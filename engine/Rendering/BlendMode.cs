namespace Defuse.Engine.Rendering;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers what is behind by its alpha; a surface whose colour has full alpha is simply opaque.</summary>
    Alpha,
    /// <summary>Adds its colour (times alpha) to what is behind: fire, flashes, sparks, laser beams. Never darkens.</summary>
    Additive,
    /// <summary>Replaces what is behind whatever its alpha: blend factors one and zero.</summary>
    Opaque,
}

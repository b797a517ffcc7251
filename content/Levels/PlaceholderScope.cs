using Defuse.Game.Level;

namespace Defuse.Content.Levels;

/// <summary>Holds a stand-in weapon's crosshair until the weapons carry their own scope.</summary>
public sealed class PlaceholderScope : Behaviour, IScopeCrosshair
{
    public Texture? DefaultCrosshair { get; set; }
}

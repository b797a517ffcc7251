namespace Defuse.Game.Level;

/// <summary>
/// A weapon's scope: the crosshair it shows while not zoomed. The gameplay screen clears it while a popup
/// hides the aim and gives it back when play resumes.
/// </summary>
public interface IScopeCrosshair
{
    /// <summary>The crosshair image while not zoomed; null shows none.</summary>
    Texture? DefaultCrosshair { get; set; }
}

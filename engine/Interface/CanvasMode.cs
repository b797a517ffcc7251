namespace Defuse.Engine.Interface;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view; laid out on a 1280 x 720 reference scaled to fit the screen.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the world, drawn by <see cref="Canvas.WorldCamera"/>; one unit is one centimetre.</summary>
    WorldSpace,
}

namespace Defuse.Engine.Rendering;

public enum CameraClear
{
    /// <summary>Clears colour and depth to the scene's sky colour.</summary>
    Sky,
    /// <summary>Clears colour and depth to <see cref="Camera.Background"/>.</summary>
    SolidColor,
    /// <summary>Keeps the picture and clears depth only: a camera drawn over another.</summary>
    DepthOnly,
    Nothing,
}

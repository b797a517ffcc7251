namespace Defuse.Engine.Interface;

/// <summary>Draws the whole interface of a frame: the screen-space canvases and the immediate-mode pass around them.</summary>
public interface IInterfacePainter : IGuiPainter
{
    /// <summary>Draws the screen-space canvases, lowest sorting order first.</summary>
    void DrawCanvases(Runtime runtime);
}

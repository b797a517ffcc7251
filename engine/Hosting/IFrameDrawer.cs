namespace Defuse.Engine.Hosting;

/// <summary>Draws a frame: cameras, canvases, then the immediate-mode pass.</summary>
public interface IFrameDrawer
{
    void Draw(Runtime runtime);
}

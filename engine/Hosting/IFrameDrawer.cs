namespace Defuse.Engine.Hosting;

/// <summary>Draws a frame: cameras, then the interface (<see cref="Gui.DrawInterface"/>).</summary>
public interface IFrameDrawer
{
    void Draw(Runtime runtime);
}

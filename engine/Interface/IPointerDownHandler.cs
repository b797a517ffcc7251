namespace Defuse.Engine.Interface;

/// <summary>An interface behaviour told when a press starts on its element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

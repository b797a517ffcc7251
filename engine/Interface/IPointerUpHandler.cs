namespace Defuse.Engine.Interface;

/// <summary>An interface behaviour told when a press that started on its element ends, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

namespace Defuse.Engine.Interface;

/// <summary>An interface behaviour told about a press that started on its element moving.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

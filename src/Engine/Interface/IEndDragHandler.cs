namespace BattleSandbox.Engine.Interface;

/// <summary>The finger that dragged this widget was lifted. The event system calls the nearest such component above the touched element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

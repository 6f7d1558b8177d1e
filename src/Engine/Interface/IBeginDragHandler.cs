namespace BattleSandbox.Engine.Interface;

/// <summary>The finger that went down on this widget moved for the first time. The event system calls the nearest such component above the touched element.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

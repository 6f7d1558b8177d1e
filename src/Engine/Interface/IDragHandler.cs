namespace BattleSandbox.Engine.Interface;

/// <summary>The finger that went down on this widget moved. The event system calls the nearest such component above the touched element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

namespace BattleSandbox.Engine.Interface;

/// <summary>The finger went down on this widget. The event system calls the nearest such component above the touched element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

namespace BattleSandbox.Engine.Interface;

/// <summary>The finger went down and was lifted on this widget. The event system calls the nearest such component above the touched element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

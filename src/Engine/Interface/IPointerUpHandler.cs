namespace BattleSandbox.Engine.Interface;

/// <summary>The finger that went down on this widget was lifted (wherever it is now). The event system calls the nearest such component above the touched element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

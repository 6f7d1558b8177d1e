/*
 * Keeps one finger's reused PointerEvent together with the handlers found at its press, so later
 * moves and the lift reach the widget first pressed.
 */
namespace BattleSandbox.Engine.Interface;

/// <summary>What the event system remembers about one finger between frames.</summary>
internal sealed class PointerState
{
    public PointerState(int fingerId) => Event = new PointerEvent(fingerId);

    public int FingerId => Event.FingerId;
    public PointerEvent Event { get; }

    public bool Seen;
    public bool Over;

    public IPointerDownHandler? Down;
    public IPointerUpHandler? Up;
    public IPointerClickHandler? Click;
    public IBeginDragHandler? BeginDrag;
    public IDragHandler? Drag;
    public IEndDragHandler? EndDrag;

    /// <summary>
    /// Runs before a new press is recorded and after a lift; positions in the event are kept.
    /// </summary>
    public void ClearPress()
    {
        Down = null;
        Up = null;
        Click = null;
        BeginDrag = null;
        Drag = null;
        EndDrag = null;
        Event.Dragging = false;
        Event.PressedObject = null;
    }
}

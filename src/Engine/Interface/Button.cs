using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// A push button. <see cref="OnClick"/> runs when a finger goes down and comes up on it;
/// <see cref="OnPress"/> and <see cref="OnRelease"/> run at the press and the lift (hold-to-fire).
/// A button that is not interactable still covers what is below it but does nothing.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public GameEvent OnClick { get; } = new();
    public GameEvent OnPress { get; } = new();
    public GameEvent OnRelease { get; } = new();

    /// <summary>Clicks the button from code, as a finger would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (BeginPress()) OnPress.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (EndPress()) OnRelease.Invoke();
    }

    public void OnPointerClick(PointerEvent e) => Click();
}
